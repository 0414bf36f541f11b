/*
 * Lets Lua press a button and listen for clicks; onClick has no setter, so scripts change its
 * listeners but cannot replace the event.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Button</c>: <c>button.onClick:AddListener(fn)</c>, <c>RemoveAllListeners()</c>.</summary>
internal static class ButtonBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Button>("Button")
        .Method("Press", static (Button b) => b.Press()).Classic()
        .Field("onClick", static (Button b) => b.OnClick)
        .Equality()
        .End();
}
