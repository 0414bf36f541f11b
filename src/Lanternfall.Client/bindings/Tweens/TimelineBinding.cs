using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Timeline</c> (a <c>Motion</c>): steps played one after another. <c>Timeline.New()</c> starts an empty one.</summary>
internal static class TimelineBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Timeline>("Timeline")
        .Constructor(New)
        .Method("Append", Append, 2)
        .Method("AppendCall", AppendCall, 2)
        .Method("AppendWait", AppendWait, 2)
        .Field("stepCount", static c => c.Push(c.Self<Timeline>().StepCount))
        .End();

    private static int New(LuaCall c) => TweenLua.Push(c, Tweening.Runner.CreateTimeline());

    private static int Append(LuaCall c)
        => c.PushObject(c.Self<Timeline>().Append(c.CheckObject<Motion>(2) ?? throw c.ArgError(2, "Motion")));

    private static int AppendCall(LuaCall c)
        => c.PushObject(c.Self<Timeline>().AppendCall(TweenLua.Callback(c, 2) ?? throw c.ArgError(2, "function")));

    private static int AppendWait(LuaCall c) => c.PushObject(c.Self<Timeline>().AppendWait(c.CheckFloat(2)));
}
