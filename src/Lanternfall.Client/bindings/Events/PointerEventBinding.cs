/*
 * Exposes pointer events to Lua, both those a handler receives and those a script makes itself. A
 * script fills in the writable fields before it passes its own event to a handler. ControlBindings
 * registers EventData just before this class, in its bases-first order.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>PointerEvent</c>: one pointer's gesture as handlers see it. Positions are screen
/// pixels, origin bottom-left. Scripts may make their own (<c>PointerEvent.New()</c>) to call handlers.
/// </summary>
internal static class PointerEventBinding
{
    /// <summary>
    /// A new event is tied to the event system that is current when the constructor runs, not when
    /// the class is registered. Fields with a second lambda can be assigned, such as position,
    /// button and eligibleForClick; those with a getter alone, such as scrollDelta, clickCount,
    /// dragging and isPressed, cannot be set by a script. The pointerPress and pointerDrag setters
    /// accept nil, which clears the object held there.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<PointerEvent>("PointerEvent")
        .Constructor(static () => new PointerEvent(EventSystem.Current))
        .Field("pointerId", static (PointerEvent e) => e.PointerId, static (PointerEvent e, int v) => e.PointerId = v)
        .Field("button", static (PointerEvent e) => e.Button, static (PointerEvent e, PointerButton v) => e.Button = v)
        .Field("position", static (PointerEvent e) => e.Position, static (PointerEvent e, Vector2 v) => e.Position = v)
        .Field("delta", static (PointerEvent e) => e.Delta, static (PointerEvent e, Vector2 v) => e.Delta = v)
        .Field("pressPosition", static (PointerEvent e) => e.PressPosition, static (PointerEvent e, Vector2 v) => e.PressPosition = v)
        .Field("scrollDelta", static (PointerEvent e) => e.ScrollDelta)
        .Field("pointerPress", static (PointerEvent e) => e.PointerPress, static (PointerEvent e, SceneObject? v) => e.PointerPress = v)
        .Field("rawPointerPress", static (PointerEvent e) => e.RawPointerPress)
        .Field("pointerDrag", static (PointerEvent e) => e.PointerDrag, static (PointerEvent e, SceneObject? v) => e.PointerDrag = v)
        .Field("pointerEnter", static (PointerEvent e) => e.PointerEnter)
        .Field("eligibleForClick", static (PointerEvent e) => e.EligibleForClick, static (PointerEvent e, bool v) => e.EligibleForClick = v)
        .Field("clickCount", static (PointerEvent e) => e.ClickCount)
        .Field("clickTime", static (PointerEvent e) => e.ClickTime)
        .Field("dragging", static (PointerEvent e) => e.Dragging)
        .Field("useDragThreshold", static (PointerEvent e) => e.UseDragThreshold, static (PointerEvent e, bool v) => e.UseDragThreshold = v)
        .Field("isPressed", static (PointerEvent e) => e.IsPressed)
        .End();
}
