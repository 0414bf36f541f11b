namespace Lanternfall.Engine;

/// <summary>Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled ones are real frame time.</summary>
public static class Time
{
    /// <summary>The longest scaled step of one frame, so that a stall does not throw simulations far ahead.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float DeltaTime => S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <summary>Scaled seconds since start-up, as of the beginning of this frame.</summary>
    public static float ElapsedTime => (float)S.Elapsed;

    public static float UnscaledElapsedTime => (float)S.UnscaledElapsed;

    /// <summary>The frame number, counting from 1 for the first frame.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Real seconds since the engine started, read from the clock at each call.</summary>
    public static float RealtimeSinceStartup => (float)EngineLoop.Clock.Elapsed.TotalSeconds;

    internal static double ElapsedTimeAsDouble => S.Elapsed;

    private static TimeState S => EngineContext.Current.Time;

    internal static void Advance(TimeState s, float unscaledDelta)
    {
        s.FrameCount++;
        s.UnscaledDeltaTime = unscaledDelta;
        s.DeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * s.TimeScale;
        s.Elapsed += s.DeltaTime;
        s.UnscaledElapsed += unscaledDelta;
    }
}
