namespace Lanternfall.Engine;

/// <summary>Frame time. Scaled values follow <see cref="ClockRate"/>; unscaled ones are real frame time.</summary>
public static class Time
{
    /// <summary>The longest scaled step of one frame, so that a stall does not throw simulations far ahead.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float FrameDelta => S.FrameDelta;

    public static float RawFrameDelta => S.RawFrameDelta;

    public static float ClockRate
    {
        get => S.ClockRate;
        set => S.ClockRate = value;
    }

    /// <summary>Scaled seconds since start-up, as of the beginning of this frame.</summary>
    public static float ElapsedTime => (float)S.Elapsed;

    public static float UnscaledElapsedTime => (float)S.UnscaledElapsed;

    /// <summary>The frame number, counting from 1 for the first frame.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Real seconds since the engine started, read from the clock at each call.</summary>
    public static float SinceStart => (float)EngineLoop.Clock.Elapsed.TotalSeconds;

    internal static double ElapsedSeconds => S.Elapsed;

    private static TimeState S => EngineContext.Current.Time;

    internal static void Advance(TimeState s, float unscaledDelta)
    {
        s.FrameCount++;
        s.RawFrameDelta = unscaledDelta;
        s.FrameDelta = Math.Min(unscaledDelta, MaximumDeltaTime) * s.ClockRate;
        s.Elapsed += s.FrameDelta;
        s.UnscaledElapsed += unscaledDelta;
    }
}
