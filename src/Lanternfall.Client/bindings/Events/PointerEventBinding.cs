/*
 * Exposes a pointer gesture to scripts, both to read inside a handler and to fill in by hand for
 * calling one. Accessors work directly on the engine's event object, so what a script assigns is
 * seen by later readers of the same event. ControlBindings registers RoutedEvent just before this
 * class, in its bases-first order.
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
    /// A script's own event is tied to the router that is current when New is called. It can then
    /// set fields such as pointerId, button, position and pressTarget before passing the event on.
    /// The wheel, pressedObject, hoverTarget, clicks, clickedAt, dragging and isPressed fields have
    /// getters only, so a script can't fake those values.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<PointerEvent>("PointerEvent")
        .Constructor(static () => new PointerEvent(InputRouter.Current))
        .Field("pointerId", static (PointerEvent e) => e.PointerId, static (PointerEvent e, int v) => e.PointerId = v)
        .Field("button", static (PointerEvent e) => e.Button, static (PointerEvent e, PointerButton v) => e.Button = v)
        .Field("position", static (PointerEvent e) => e.Position, static (PointerEvent e, Vector2 v) => e.Position = v)
        .Field("delta", static (PointerEvent e) => e.Delta, static (PointerEvent e, Vector2 v) => e.Delta = v)
        .Field("pressAt", static (PointerEvent e) => e.PressAt, static (PointerEvent e, Vector2 v) => e.PressAt = v)
        .Field("wheel", static (PointerEvent e) => e.Wheel)
        .Field("pressTarget", static (PointerEvent e) => e.PressTarget, static (PointerEvent e, SceneObject? v) => e.PressTarget = v)
        .Field("pressedObject", static (PointerEvent e) => e.PressedObject)
        .Field("dragTarget", static (PointerEvent e) => e.DragTarget, static (PointerEvent e, SceneObject? v) => e.DragTarget = v)
        .Field("hoverTarget", static (PointerEvent e) => e.HoverTarget)
        .Field("mayClick", static (PointerEvent e) => e.MayClick, static (PointerEvent e, bool v) => e.MayClick = v)
        .Field("clicks", static (PointerEvent e) => e.Clicks)
        .Field("clickedAt", static (PointerEvent e) => e.ClickedAt)
        .Field("dragging", static (PointerEvent e) => e.Dragging)
        .Field("dragNeedsDistance", static (PointerEvent e) => e.DragNeedsDistance, static (PointerEvent e, bool v) => e.DragNeedsDistance = v)
        .Field("isPressed", static (PointerEvent e) => e.IsPressed)
        .End();
}
