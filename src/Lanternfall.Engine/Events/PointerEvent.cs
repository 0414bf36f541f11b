using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The state of one pointer (a mouse button or a finger) through a gesture, handed to every pointer handler.
/// The event system keeps one per pointer and reuses it; handlers must not keep it past the call.
/// </summary>
public class PointerEvent : RoutedEvent
{
    public PointerEvent(InputRouter? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The pointer (<see cref="Engine.PointerId"/>).</summary>
    public int PointerId { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The current position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>The movement since the previous pointer event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressAt { get; set; }

    /// <summary>The wheel movement of a scroll event.</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>True between the pointer going down and coming up.</summary>
    public bool IsPressed { get; set; }

    /// <summary>
    /// The object that took the press: the nearest pointer-down handler, or else the nearest click handler. It
    /// gets the pointer-up and, if eligible, the click. Cleared when a drag takes the pointer over.
    /// </summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>The object hit at the press, handler or not.</summary>
    public SceneObject? PressedObject { get; set; }

    /// <summary>The object that took the previous press (double clicks count against it).</summary>
    public SceneObject? LastPress { get; set; }

    /// <summary>The nearest drag handler at the press: the object that receives begin drag, drag and end drag.</summary>
    public SceneObject? DragTarget { get; set; }

    /// <summary>The object under the pointer at the last hit test (press, release or scroll).</summary>
    public SceneObject? HoverTarget => CurrentHit.SceneObject;

    public HitResult CurrentHit { get; set; }

    public HitResult PressHit { get; set; }

    /// <summary>True until a drag starts, so the release may still be a click.</summary>
    public bool MayClick { get; set; }

    /// <summary>Clicks in a row on the same object, each within the double-click time of the one before.</summary>
    public int Clicks { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickedAt { get; set; }

    /// <summary>True once the drag has begun.</summary>
    public bool Dragging { get; set; }

    /// <summary>When false (set in <see cref="IDragPressTarget"/>), the drag begins on the first movement.</summary>
    public bool DragNeedsDistance { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString()
        => $"pointer {PointerId} at {Position} (press {PressAt}, delta {Delta}, pressed {PressTarget?.Name ?? "none"}, drag {DragTarget?.Name ?? "none"}, dragging {Dragging})";
}
