/*
 * Exposes the engine's Input state to Lua as a static class that scripts poll. The entries are
 * thin lambdas that forward straight to Input, so the binding keeps no state of its own.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Input</c>: keys (numbers of <c>Key</c>), mouse buttons and touches of this frame.</summary>
internal static class InputBinding
{
    /// <summary>
    /// The fields here pass a getter and no setter, so scripts can read them but not assign them.
    /// Key functions take a Key, while button functions take a plain int that goes on to the engine
    /// with no range check here.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Input), "Input")
        .Function("IsKeyHeld", static (Key k) => Input.IsKeyHeld(k))
        .Function("KeyWentDown", static (Key k) => Input.KeyWentDown(k))
        .Function("KeyWentUp", static (Key k) => Input.KeyWentUp(k))
        .Function("IsButtonHeld", static (int b) => Input.IsButtonHeld(b))
        .Function("ButtonWentDown", static (int b) => Input.ButtonWentDown(b))
        .Function("ButtonWentUp", static (int b) => Input.ButtonWentUp(b))
        .StaticField("pointerPosition", static () => Input.PointerPosition)
        .StaticField("wheelDelta", static () => Input.WheelDelta)
        .StaticField("typedText", static () => Input.TypedText)
        .StaticField("anyKeyHeld", static () => Input.AnyKeyHeld)
        .StaticField("anyKeyWentDown", static () => Input.AnyKeyWentDown)
        .StaticField("touchTotal", static () => Input.TouchTotal)
        .End();
}
