using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// One input event as the window backend saw it. Positions are in screen pixels of the render resolution
/// (<see cref="Screen.Width"/> x <see cref="Screen.Height"/>), origin at the bottom-left corner, y upward.
/// </summary>
public readonly record struct InputEvent
{
    public InputEventType Type { get; init; }

    /// <summary>The pointer of a pointer event (<see cref="Engine.PointerId"/>).</summary>
    public int PointerId { get; init; }

    /// <summary>The pointer position of a pointer or scroll event.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The wheel movement of a scroll event: y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; init; }

    /// <summary>The key of a key event.</summary>
    public KeyCode Key { get; init; }

    /// <summary>The modifiers held at a key event.</summary>
    public KeyModifiers Modifiers { get; init; }

    /// <summary>True for a key-down that the keyboard repeats while the key is held.</summary>
    public bool IsRepeat { get; init; }

    /// <summary>The Unicode code point of a character event.</summary>
    public int CodePoint { get; init; }

    public static InputEvent PointerDown(int pointerId, Vector2 position)
        => new() { Type = InputEventType.PointerDown, PointerId = pointerId, Position = position };

    public static InputEvent PointerMove(int pointerId, Vector2 position)
        => new() { Type = InputEventType.PointerMove, PointerId = pointerId, Position = position };

    public static InputEvent PointerUp(int pointerId, Vector2 position)
        => new() { Type = InputEventType.PointerUp, PointerId = pointerId, Position = position };

    public static InputEvent PointerCancel(int pointerId, Vector2 position)
        => new() { Type = InputEventType.PointerCancel, PointerId = pointerId, Position = position };

    public static InputEvent Scroll(Vector2 position, Vector2 delta)
        => new() { Type = InputEventType.Scroll, PointerId = Engine.PointerId.MouseLeft, Position = position, ScrollDelta = delta };

    public static InputEvent KeyDown(KeyCode key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
        => new() { Type = InputEventType.KeyDown, Key = key, Modifiers = modifiers, IsRepeat = repeat };

    public static InputEvent KeyUp(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
        => new() { Type = InputEventType.KeyUp, Key = key, Modifiers = modifiers };

    public static InputEvent Character(int codePoint)
        => new() { Type = InputEventType.Character, CodePoint = codePoint };

    /// <summary>True for the pointer event types (down, move, up, cancel).</summary>
    public bool IsPointer => Type is InputEventType.PointerDown or InputEventType.PointerMove
        or InputEventType.PointerUp or InputEventType.PointerCancel;
}
