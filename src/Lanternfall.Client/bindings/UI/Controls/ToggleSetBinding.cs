/*
 * Exposes a group of toggles to Lua; a toggle is tied to one through its own group field.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>ToggleSet</c>.</summary>
internal static class ToggleSetBinding
{
    /// <summary>
    /// UntickAll() passes true for sendCallback, so a script must write UntickAll(false) to ask for
    /// no callbacks.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<ToggleSet>("ToggleSet")
        .Method("AnyTicked", static (ToggleSet g) => g.AnyTicked())
        .Method("UntickAll", static (ToggleSet g, bool sendCallback = true) => g.UntickAll(sendCallback))
        .Field("allowNone", static (ToggleSet g) => g.AllowNone, static (ToggleSet g, bool v) => g.AllowNone = v)
        .Equality()
        .End();
}
