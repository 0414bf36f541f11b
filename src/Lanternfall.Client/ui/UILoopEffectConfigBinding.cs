/*
 * Lets Lua scripts create loop effect configs and read or write their values, each accessor
 * working directly on the config passed in.
 */
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>UILoopEffect.Config</c>, inside the <c>UILoopEffect</c> table; its type is a number (<c>UILoopEffect.Config.Type</c>).</summary>
internal static class UILoopEffectConfigBinding
{
    /// <summary>
    /// A new config has type Unknown and time 1, and start() builds no sequence for it until type
    /// is set. start() reads the values once, so later writes show only after another start.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<UILoopEffect.Config>("UILoopEffect.Config")
        .Constructor(static () => new UILoopEffect.Config())
        .Field("type", static (UILoopEffect.Config c) => c.type, static (UILoopEffect.Config c, UILoopEffect.Config.Type v) => c.type = v)
        .Field("a", static (UILoopEffect.Config c) => c.a, static (UILoopEffect.Config c, float v) => c.a = v)
        .Field("b", static (UILoopEffect.Config c) => c.b, static (UILoopEffect.Config c, float v) => c.b = v)
        .Field("time", static (UILoopEffect.Config c) => c.time, static (UILoopEffect.Config c, float v) => c.time = v)
        .End();
}
