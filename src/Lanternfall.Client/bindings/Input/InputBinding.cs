using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Input</c>: keys (numbers of <c>KeyCode</c>), mouse buttons and touches of this frame.</summary>
internal static class InputBinding
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(Input), "Input")
        .Function("GetKey", GetKey, 1)
        .Function("GetKeyDown", GetKeyDown, 1)
        .Function("GetKeyUp", GetKeyUp, 1)
        .Function("GetMouseButton", GetMouseButton, 1)
        .Function("GetMouseButtonDown", GetMouseButtonDown, 1)
        .Function("GetMouseButtonUp", GetMouseButtonUp, 1)
        .StaticField("mousePosition", GetMousePosition)
        .StaticField("mouseScrollDelta", GetMouseScrollDelta)
        .StaticField("inputString", GetInputString)
        .StaticField("anyKey", GetAnyKey)
        .StaticField("anyKeyDown", GetAnyKeyDown)
        .StaticField("touchCount", GetTouchCount)
        .End();

    private static int GetKey(LuaCall c) => c.Push(Input.GetKey(c.CheckEnum<KeyCode>(1)));

    private static int GetKeyDown(LuaCall c) => c.Push(Input.GetKeyDown(c.CheckEnum<KeyCode>(1)));

    private static int GetKeyUp(LuaCall c) => c.Push(Input.GetKeyUp(c.CheckEnum<KeyCode>(1)));

    private static int GetMouseButton(LuaCall c) => c.Push(Input.GetMouseButton(c.CheckInt(1)));

    private static int GetMouseButtonDown(LuaCall c) => c.Push(Input.GetMouseButtonDown(c.CheckInt(1)));

    private static int GetMouseButtonUp(LuaCall c) => c.Push(Input.GetMouseButtonUp(c.CheckInt(1)));

    private static int GetMousePosition(LuaCall c) => c.Push(Input.MousePosition);

    private static int GetMouseScrollDelta(LuaCall c) => c.Push(Input.MouseScrollDelta);

    private static int GetInputString(LuaCall c) => c.Push(Input.InputString);

    private static int GetAnyKey(LuaCall c) => c.Push(Input.AnyKey);

    private static int GetAnyKeyDown(LuaCall c) => c.Push(Input.AnyKeyDown);

    private static int GetTouchCount(LuaCall c) => c.Push(Input.TouchCount);
}
