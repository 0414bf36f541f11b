namespace Lanternfall.Engine;

/// <summary>
/// The engine's <see cref="TweenRunner"/> of the current run (each <see cref="EngineContext"/> has its own),
/// which the frame loop advances in its tween step.
/// </summary>
public static class Tweening
{
    public static TweenRunner Runner => EngineContext.Current.Tweens;

    /// <summary>The frame loop's tween step: scaled and real time of this frame.</summary>
    internal static void RunFrame()
    {
        try
        {
            Runner.Advance(Time.FrameDelta, Time.RawFrameDelta);
        }
        catch (Exception e)
        {
            // Not expected (callbacks and outside writes guard themselves); the frame must go on regardless.
            Log.Exception(e);
        }
    }

    /// <summary>Drops every motion of the run that ends, so that nothing it animated is kept alive by them.</summary>
    internal static void Reset() => Runner.KillAll();
}
