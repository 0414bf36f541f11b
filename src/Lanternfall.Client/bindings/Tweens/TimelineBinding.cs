/*
 * Lets Lua build sequences of motions, calls and waits on a timeline created by the shared
 * tweening runner.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Timeline</c> (a <c>Motion</c>): steps played one after another. <c>Timeline.New()</c> starts an empty one.</summary>
internal static class TimelineBinding
{
    /// <summary>
    /// The constructor passes the timeline through Keep, because a script may hold the handle after
    /// the timeline ends. Unlike WhenDone, AppendCall refuses nil: there a null callback removes
    /// one, here a step needs something to call.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Timeline>("Timeline")
        .Constructor(static () => TweenLua.Keep(Tweening.Runner.CreateTimeline())!)
        .Method("Append", static (Timeline t, Motion motion) => t.Append(motion))
        .Method("AppendCall", static (Timeline t, object? callback) =>
            t.AppendCall(TweenLua.Callback(callback) ?? throw new ArgumentException("AppendCall needs a function or a callback object.")))
        .Method("AppendWait", static (Timeline t, float seconds) => t.AppendWait(seconds))
        .Field("stepCount", static (Timeline t) => t.StepCount)
        .End();
}
