using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua table <c>Tweening</c>: the engine's runner as scripts reach it.</summary>
internal static class TweeningBinding
{
    public static void Register(LuaRegistrar r) => r.Library("Tweening")
        .Function("KillAll", static () => Tweening.Runner.KillAll())
        .Function("Timeline", static () => TweenLua.Keep(Tweening.Runner.CreateTimeline())!)

        // Value(from, to, duration[, step]): a number held by the glide; step(value) at each step.
        .Function("Value", static (float from, float to, float duration, object? step = null) =>
            TweenLua.Keep(Tweening.Runner.AnimateValue(from, to, duration).WhenStepped(TweenLua.ValueCallback(step)))!)
        .StaticField("activeCount", static () => Tweening.Runner.ActiveCount)
        .StaticField("defaultEase", static () => Tweening.Runner.DefaultEase, static (EaseCurve ease) => Tweening.Runner.DefaultEase = ease)
        .End();
}
