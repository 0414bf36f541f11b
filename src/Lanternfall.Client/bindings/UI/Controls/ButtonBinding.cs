using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Button</c>: <c>button.onClick:AddListener(fn)</c>, <c>RemoveAllListeners()</c>.</summary>
internal static class ButtonBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Button>("Button")
        .Method("Press", Press, 1)
        .Field("onClick", GetOnClick)
        .Equality()
        .End();

    private static int Press(LuaCall c)
    {
        c.Self<Button>().Press();
        return 0;
    }

    private static int GetOnClick(LuaCall c) => c.PushObject(c.Self<Button>().OnClick);
}
