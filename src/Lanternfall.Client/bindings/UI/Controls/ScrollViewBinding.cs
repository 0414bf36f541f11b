/*
 * Exposes a scroll view to Lua: its layout parts, its movement settings, its position and its drag
 * handlers. Scripts can steer it by setting a position or velocity, or by forwarding pointer
 * events from a gesture they received elsewhere. The drag handlers share one null check, Data,
 * before the event reaches the engine.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>ScrollView</c>. Its drag handlers are callable, so a script can hand a gesture over:
/// <c>scroll:OnBeginDrag(eventData)</c>, <c>OnDrag</c>, <c>OnEndDrag</c>. Moving the content fires
/// <c>onChange</c>, so the position setters stay classic.
/// </summary>
internal static class ScrollViewBinding
{
    /// <summary>
    /// scrollFraction takes both axes as one Vector2, while scrollX and scrollY move a single axis;
    /// these two carry MayCallLua because a move can run Lua listeners of onChange. content and
    /// viewport accept nil. onChange has no setter, so scripts add listeners to the signal it
    /// returns and cannot replace it.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<ScrollView>("ScrollView")
        .Method("Halt", static (ScrollView s) => s.Halt())
        .Method("OnBeginDrag", static (ScrollView s, PointerEvent? e) => s.OnBeginDrag(Data(e)))
        .Method("OnDrag", static (ScrollView s, PointerEvent? e) => s.OnDrag(Data(e)))
        .Method("OnEndDrag", static (ScrollView s, PointerEvent? e) => s.OnEndDrag(Data(e)))
        .Field("content", static (ScrollView s) => s.Content, static (ScrollView s, UIRect? v) => s.Content = v)
        .Field("viewport", static (ScrollView s) => s.Viewport, static (ScrollView s, UIRect? v) => s.Viewport = v)
        .Field("horizontal", static (ScrollView s) => s.Horizontal, static (ScrollView s, bool v) => s.Horizontal = v)
        .Field("vertical", static (ScrollView s) => s.Vertical, static (ScrollView s, bool v) => s.Vertical = v)
        .Field("edgeMode", static (ScrollView s) => s.EdgeMode, static (ScrollView s, ScrollEdgeMode v) => s.EdgeMode = v)
        .Field("springTime", static (ScrollView s) => s.SpringTime, static (ScrollView s, float v) => s.SpringTime = v)
        .Field("inertia", static (ScrollView s) => s.Inertia, static (ScrollView s, bool v) => s.Inertia = v)
        .Field("slowdown", static (ScrollView s) => s.Slowdown, static (ScrollView s, float v) => s.Slowdown = v)
        .Field("wheelSpeed", static (ScrollView s) => s.WheelSpeed, static (ScrollView s, float v) => s.WheelSpeed = v)
        .Field("velocity", static (ScrollView s) => s.Velocity, static (ScrollView s, Vector2 v) => s.Velocity = v)
        .Field("scrollFraction", static (ScrollView s) => s.ScrollFraction, static (ScrollView s, Vector2 v) => s.ScrollFraction = v)
        .Field("scrollX", static (ScrollView s) => s.ScrollX,
            static (ScrollView s, float v) => s.ScrollX = v).MayCallLua()
        .Field("scrollY", static (ScrollView s) => s.ScrollY,
            static (ScrollView s, float v) => s.ScrollY = v).MayCallLua()
        .Field("onChange", static (ScrollView s) => s.OnChange)
        .Equality()
        .End();

    /// <summary>
    /// The handlers declare the event nullable so that a nil from a script arrives here and fails
    /// with a clear ArgumentException, instead of being passed into the engine's drag code.
    /// </summary>
    private static PointerEvent Data(PointerEvent? e) => e ?? throw new ArgumentException("A pointer event is needed.");
}
