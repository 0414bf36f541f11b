/*
 * Lets Lua scripts poll keys, mouse and touches. Each entry forwards to the engine's static Input
 * class when the script asks, and no state is kept here, so the answer is the engine's at that
 * moment.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Input</c>: keys (numbers of <c>KeyCode</c>), mouse buttons and touches of this frame.</summary>
internal static class InputBinding
{
    /// <summary>
    /// Key functions take a KeyCode, while mouse buttons are plain ints handed on as given. The
    /// static fields have a getter only, so scripts can read them but not assign them.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Input), "Input")
        .Function("GetKey", static (KeyCode k) => Input.GetKey(k))
        .Function("GetKeyDown", static (KeyCode k) => Input.GetKeyDown(k))
        .Function("GetKeyUp", static (KeyCode k) => Input.GetKeyUp(k))
        .Function("GetMouseButton", static (int b) => Input.GetMouseButton(b))
        .Function("GetMouseButtonDown", static (int b) => Input.GetMouseButtonDown(b))
        .Function("GetMouseButtonUp", static (int b) => Input.GetMouseButtonUp(b))
        .StaticField("mousePosition", static () => Input.MousePosition)
        .StaticField("mouseScrollDelta", static () => Input.MouseScrollDelta)
        .StaticField("inputString", static () => Input.InputString)
        .StaticField("anyKey", static () => Input.AnyKey)
        .StaticField("anyKeyDown", static () => Input.AnyKeyDown)
        .StaticField("touchCount", static () => Input.TouchCount)
        .End();
}
