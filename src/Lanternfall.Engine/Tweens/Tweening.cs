namespace Lanternfall.Engine;

/// <summary>
/// Holds the engine's one <see cref="TweenRunner"/>, which the frame loop advances in its tween step. All
/// per-run tween state lives in the runner, so a context that owns the engine's state can own it instead.
/// </summary>
public static class Tweening
{
    public static TweenRunner Runner { get; private set; } = new();

    /// <summary>The frame loop's tween step: scaled and real time of this frame.</summary>
    internal static void RunFrame()
    {
        try
        {
            Runner.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            // Not expected (callbacks and outside writes guard themselves); the frame must go on regardless.
            Log.Exception(e);
        }
    }

    /// <summary>Drops every motion and starts a fresh runner, when the engine is reset.</summary>
    internal static void Reset()
    {
        Runner.KillAll();
        Runner = new TweenRunner();
    }
}
