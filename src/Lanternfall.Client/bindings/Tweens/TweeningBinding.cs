using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua table <c>Tweening</c>: the engine's runner as scripts reach it.</summary>
internal static class TweeningBinding
{
    public static void Register(LuaRegistrar r) => r.Library("Tweening")
        .Function("KillAll", KillAll, 0)
        .Function("Timeline", NewTimeline, 0)
        .Function("Value", Value, 3, 4)
        .StaticField("activeCount", static c => c.Push(Tweening.Runner.ActiveCount))
        .StaticField("defaultEase", static c => c.PushEnum(Tweening.Runner.DefaultEase), SetDefaultEase)
        .End();

    private static int KillAll(LuaCall c)
    {
        Tweening.Runner.KillAll();
        return 0;
    }

    private static int NewTimeline(LuaCall c) => TweenLua.Push(c, Tweening.Runner.CreateTimeline());

    /// <summary>Value(from, to, duration[, step]): a number held by the glide; step(value) at each step.</summary>
    private static int Value(LuaCall c)
    {
        var g = Tweening.Runner.AnimateValue(c.CheckFloat(1), c.CheckFloat(2), c.CheckFloat(3));
        if (c.Count >= 4)
        {
            g.WhenStepped(TweenLua.ValueCallback(c, 4));
        }

        return TweenLua.Push(c, g);
    }

    private static int SetDefaultEase(LuaCall c)
    {
        Tweening.Runner.DefaultEase = c.CheckEnum<EaseCurve>(1);
        return 0;
    }
}
