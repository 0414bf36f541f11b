/*
 * Exposes a toggle to Lua, with its state, its group and its change signal.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Toggle</c>.</summary>
internal static class ToggleBinding
{
    /// <summary>
    /// Assigning ticked can run Lua listeners of onChange, hence its mark; SetTickedQuietly is the
    /// separate path for changing the state. group and visual accept nil.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Toggle>("Toggle")
        .Method("SetTickedQuietly", static (Toggle t, bool v) => t.SetTickedQuietly(v))
        .Field("ticked", static (Toggle t) => t.Ticked, static (Toggle t, bool v) => t.Ticked = v).MayCallLua()
        .Field("group", static (Toggle t) => t.Group, static (Toggle t, ToggleSet? v) => t.Group = v)
        .Field("visual", static (Toggle t) => t.Visual, static (Toggle t, Visual? v) => t.Visual = v)
        .Field("onChange", static (Toggle t) => t.OnChange)
        .Equality()
        .End();
}
