using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>ToggleGroup</c>.</summary>
internal static class ToggleGroupBinding
{
    public static void Register(LuaRegistrar r) => r.Class<ToggleGroup>("ToggleGroup")
        .Method("AnyTogglesOn", AnyTogglesOn, 1)
        .Method("SetAllTogglesOff", SetAllTogglesOff, 1, 2)
        .Field("allowSwitchOff", GetAllowSwitchOff, SetAllowSwitchOff)
        .Equality()
        .End();

    private static int AnyTogglesOn(LuaCall c) => c.Push(c.Self<ToggleGroup>().AnyTogglesOn());

    private static int SetAllTogglesOff(LuaCall c)
    {
        c.Self<ToggleGroup>().SetAllTogglesOff(c.Count < 2 || c.CheckBool(2));
        return 0;
    }

    private static int GetAllowSwitchOff(LuaCall c) => c.Push(c.Self<ToggleGroup>().AllowSwitchOff);

    private static int SetAllowSwitchOff(LuaCall c)
    {
        c.Self<ToggleGroup>().AllowSwitchOff = c.CheckBool(2);
        return 0;
    }
}
