/*
 * Lets Lua query a group of toggles, switch them all off, and choose whether none may be on.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>ToggleGroup</c>.</summary>
internal static class ToggleGroupBinding
{
    /// <summary>
    /// SetAllTogglesOff() passes true for sendCallback; a script that wants no callbacks must pass
    /// false explicitly.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<ToggleGroup>("ToggleGroup")
        .Method("AnyTogglesOn", static (ToggleGroup g) => g.AnyTogglesOn())
        .Method("SetAllTogglesOff", static (ToggleGroup g, bool sendCallback = true) => g.SetAllTogglesOff(sendCallback))
        .Field("allowSwitchOff", static (ToggleGroup g) => g.AllowSwitchOff, static (ToggleGroup g, bool v) => g.AllowSwitchOff = v)
        .Equality()
        .End();
}
