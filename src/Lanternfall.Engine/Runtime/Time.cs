namespace Lanternfall.Engine;

/// <summary>Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled ones are real frame time.</summary>
public static class Time
{
    /// <summary>The longest scaled step of one frame, so that a stall does not throw simulations far ahead.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static double elapsed;
    private static double unscaledElapsed;

    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start-up, as of the beginning of this frame.</summary>
    public static float ElapsedTime => (float)elapsed;

    public static float UnscaledElapsedTime => (float)unscaledElapsed;

    /// <summary>The frame number, counting from 1 for the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Real seconds since the engine started, read from the clock at each call.</summary>
    public static float RealtimeSinceStartup => (float)EngineLoop.Clock.Elapsed.TotalSeconds;

    internal static double ElapsedTimeAsDouble => elapsed;

    internal static void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        elapsed += DeltaTime;
        unscaledElapsed += unscaledDelta;
    }

    internal static void Reset()
    {
        elapsed = 0;
        unscaledElapsed = 0;
        FrameCount = 0;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeScale = 1f;
    }
}
