/*
 * Lets Lua configure a scroll view, read or move its position, and drive it with drag events
 * received elsewhere. Register forwards each member to the engine's ScrollView; the three drag
 * methods first send their event through Data, so a nil event is refused before a handler runs. No
 * gesture state is kept here, so a script handing over a drag must itself pass on the begin, the
 * moves and the end in that order.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>ScrollView</c>. Its drag handlers are callable, so a script can hand a gesture over:
/// <c>scroll:OnBeginDrag(eventData)</c>, <c>OnDrag</c>, <c>OnEndDrag</c>. Moving the content fires
/// <c>onValueChanged</c>, so the position setters stay classic.
/// </summary>
internal static class ScrollViewBinding
{
    /// <summary>
    /// normalizedPosition carries both axes in one Vector2, while the horizontal and vertical
    /// variants move one axis with a float. content and viewport accept null. onValueChanged has no
    /// setter, so the event object stays the engine's own. Equality() and End() close the chain,
    /// and new members belong before them.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<ScrollView>("ScrollView")
        .Method("StopMovement", static (ScrollView s) => s.StopMovement())
        .Method("OnBeginDrag", static (ScrollView s, PointerEvent? e) => s.OnBeginDrag(Data(e)))
        .Method("OnDrag", static (ScrollView s, PointerEvent? e) => s.OnDrag(Data(e)))
        .Method("OnEndDrag", static (ScrollView s, PointerEvent? e) => s.OnEndDrag(Data(e)))
        .Field("content", static (ScrollView s) => s.Content, static (ScrollView s, UIRect? v) => s.Content = v)
        .Field("viewport", static (ScrollView s) => s.Viewport, static (ScrollView s, UIRect? v) => s.Viewport = v)
        .Field("horizontal", static (ScrollView s) => s.Horizontal, static (ScrollView s, bool v) => s.Horizontal = v)
        .Field("vertical", static (ScrollView s) => s.Vertical, static (ScrollView s, bool v) => s.Vertical = v)
        .Field("movementType", static (ScrollView s) => s.MovementType, static (ScrollView s, ScrollMovementType v) => s.MovementType = v)
        .Field("elasticity", static (ScrollView s) => s.Elasticity, static (ScrollView s, float v) => s.Elasticity = v)
        .Field("inertia", static (ScrollView s) => s.Inertia, static (ScrollView s, bool v) => s.Inertia = v)
        .Field("decelerationRate", static (ScrollView s) => s.DecelerationRate, static (ScrollView s, float v) => s.DecelerationRate = v)
        .Field("scrollSensitivity", static (ScrollView s) => s.ScrollSensitivity, static (ScrollView s, float v) => s.ScrollSensitivity = v)
        .Field("velocity", static (ScrollView s) => s.Velocity, static (ScrollView s, Vector2 v) => s.Velocity = v)
        .Field("normalizedPosition", static (ScrollView s) => s.NormalizedPosition, static (ScrollView s, Vector2 v) => s.NormalizedPosition = v)
        .Field("horizontalNormalizedPosition", static (ScrollView s) => s.HorizontalNormalizedPosition,
            static (ScrollView s, float v) => s.HorizontalNormalizedPosition = v).Classic()
        .Field("verticalNormalizedPosition", static (ScrollView s) => s.VerticalNormalizedPosition,
            static (ScrollView s, float v) => s.VerticalNormalizedPosition = v).Classic()
        .Field("onValueChanged", static (ScrollView s) => s.OnValueChanged)
        .Equality()
        .End();

    /// <summary>
    /// Returns the same event object it was given, or throws on null: scroll:OnDrag(nil) gives a
    /// script this message instead of a failure inside the handler.
    /// </summary>
    private static PointerEvent Data(PointerEvent? e) => e ?? throw new ArgumentException("A pointer event is needed.");
}
