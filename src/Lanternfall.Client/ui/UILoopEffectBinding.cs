/*
 * Lets Lua scripts start and stop a loop effect and replace its configs, through static lambdas
 * that forward to the component.
 */
using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>UILoopEffect</c>: start, stop and the list of configs.</summary>
internal static class UILoopEffectBinding
{
    public static void Register(LuaRegistrar r)
    {
        // A null list becomes an empty array, because start() loops over configs without a null
        // check.
        r.Class<UILoopEffect>("UILoopEffect")
            .Method("start", static (UILoopEffect e) => e.start())
            .Method("stop", static (UILoopEffect e) => e.stop())
            .Field("configs", static (UILoopEffect e) => e.configs, static (UILoopEffect e, UILoopEffect.Config?[]? v) => e.configs = v ?? [])
            .Equality()
            .End();
    }
}
