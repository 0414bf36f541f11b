using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>BridgeToLua</c>: three class functions that build timelines.</summary>
internal static class BridgeToLuaBinding
{
    public static void Register(LuaRegistrar r) => r.Class<BridgeToLua>("BridgeToLua")
        .Constructor(static c => c.PushObject(new BridgeToLua()))
        .Function("TweenTo", TweenTo, 5, 6)
        .Function("TweenCallback", TweenCallback, 2)
        .Function("TweenInterval", TweenInterval, 2)
        .End();

    private static Timeline Seq(LuaCall c) => c.CheckObject<Timeline>(1) ?? throw c.ArgError(1, "Timeline");

    private static LuaFunction Fn(LuaCall c, int i) => c.CheckFunction(i) ?? throw c.ArgError(i, "function");

    private static int TweenTo(LuaCall c)
    {
        BridgeToLua.TweenTo(Seq(c), c.CheckFloat(2), c.CheckFloat(3), c.CheckFloat(4), Fn(c, 5), c.Count >= 6 ? c.CheckFunction(6) : null);
        return 0;
    }

    private static int TweenCallback(LuaCall c)
    {
        BridgeToLua.TweenCallback(Seq(c), Fn(c, 2));
        return 0;
    }

    private static int TweenInterval(LuaCall c)
    {
        BridgeToLua.TweenInterval(Seq(c), c.CheckFloat(2));
        return 0;
    }
}
