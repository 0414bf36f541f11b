/*
 * Registers the members that scripts use on any motion, whether a glide or a timeline. Settings
 * forward to the engine's With methods, while script callbacks first pass through TweenLua, which
 * turns them into IMotionCallback objects.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>Motion</c>: what glides and timelines share. The settings return the motion, so they
/// chain; the callbacks take a function or a callback object, and nil removes them.
/// </summary>
internal static class MotionBinding
{
    /// <summary>
    /// Omitted arguments take the lambda defaults: WithLoops(3) uses RepeatMode.Restart and
    /// WithRawTime() passes true. WhenDone wraps a function so it is called with no argument;
    /// WhenStepped wraps it so it receives a glide's value or, for other motions, the clock. A
    /// ready-made callback object is used as it is, and other types throw ArgumentException. Pause
    /// and Resume return nothing, so they end a chain.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Motion>("Motion")
        .Method("WithEase", static (Motion m, EaseCurve ease) => m.WithEase(ease))
        .Method("WithDelay", static (Motion m, float seconds) => m.WithDelay(seconds))
        .Method("WithLoops", static (Motion m, int loops, RepeatMode mode = RepeatMode.Restart) => m.WithLoops(loops, mode))
        .Method("WithAutoRelease", static (Motion m, bool release) => m.WithAutoRelease(release))
        .Method("WithRawTime", static (Motion m, bool unscaled = true) => m.WithRawTime(unscaled))
        .Method("WhenDone", static (Motion m, object? callback) => m.WhenDone(TweenLua.Callback(callback)))
        .Method("WhenStepped", static (Motion m, object? callback) => m.WhenStepped(TweenLua.ValueCallback(callback)))
        .Method("Kill", static (Motion m) => m.Kill())
        .Method("Pause", static (Motion m) => { m.IsPaused = true; })
        .Method("Resume", static (Motion m) => { m.IsPaused = false; })
        .Field("isActive", static (Motion m) => m.IsActive)
        .Field("isComplete", static (Motion m) => m.IsComplete)
        .Field("isPaused", static (Motion m) => m.IsPaused)
        .Field("duration", static (Motion m) => m.Duration)
        .Field("delay", static (Motion m) => m.Delay)
        .Field("loops", static (Motion m) => m.Loops)
        .Field("loopsDone", static (Motion m) => m.LoopsDone)
        .Field("clock", static (Motion m) => m.Clock)
        .Field("ease", static (Motion m) => m.Ease)
        .End();
}
