/*
 * Exposes a button to Lua: its click signal and a way to press it from a script.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Button</c>: <c>button.onClick:Listen(fn)</c>, <c>ClearListeners()</c>.</summary>
internal static class ButtonBinding
{
    /// <summary>
    /// Press is marked MayCallLua because listeners on onClick can be Lua functions.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Button>("Button")
        .Method("Press", static (Button b) => b.Press()).MayCallLua()
        .Field("onClick", static (Button b) => b.OnClick)
        .Equality()
        .End();
}
