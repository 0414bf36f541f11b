using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// One input event as the window backend saw it. Positions are in screen pixels of the render resolution
/// (<see cref="Screen.Width"/> x <see cref="Screen.Height"/>), origin at the bottom-left corner, y upward.
/// </summary>
public readonly record struct RawInput
{
    public RawInputType Type { get; init; }

    /// <summary>The pointer of a pointer event (<see cref="Engine.PointerId"/>).</summary>
    public int PointerId { get; init; }

    /// <summary>The pointer position of a pointer or scroll event.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The wheel movement of a scroll event: y positive away from the user.</summary>
    public Vector2 Wheel { get; init; }

    /// <summary>The key of a key event.</summary>
    public Key Key { get; init; }

    /// <summary>The modifiers held at a key event.</summary>
    public KeyModifiers Modifiers { get; init; }

    /// <summary>True for a key-down that the keyboard repeats while the key is held.</summary>
    public bool IsRepeat { get; init; }

    /// <summary>The Unicode code point of a character event.</summary>
    public int CodePoint { get; init; }

    public static RawInput PointerDown(int pointerId, Vector2 position)
        => new() { Type = RawInputType.PointerDown, PointerId = pointerId, Position = position };

    public static RawInput PointerMove(int pointerId, Vector2 position)
        => new() { Type = RawInputType.PointerMove, PointerId = pointerId, Position = position };

    public static RawInput PointerUp(int pointerId, Vector2 position)
        => new() { Type = RawInputType.PointerUp, PointerId = pointerId, Position = position };

    public static RawInput PointerCancel(int pointerId, Vector2 position)
        => new() { Type = RawInputType.PointerCancel, PointerId = pointerId, Position = position };

    public static RawInput Scroll(Vector2 position, Vector2 delta)
        => new() { Type = RawInputType.Scroll, PointerId = Engine.PointerId.MouseLeft, Position = position, Wheel = delta };

    public static RawInput KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
        => new() { Type = RawInputType.KeyDown, Key = key, Modifiers = modifiers, IsRepeat = repeat };

    public static RawInput KeyUp(Key key, KeyModifiers modifiers = KeyModifiers.None)
        => new() { Type = RawInputType.KeyUp, Key = key, Modifiers = modifiers };

    public static RawInput Character(int codePoint)
        => new() { Type = RawInputType.Character, CodePoint = codePoint };

    /// <summary>True for the pointer event types (down, move, up, cancel).</summary>
    public bool IsPointer => Type is RawInputType.PointerDown or RawInputType.PointerMove
        or RawInputType.PointerUp or RawInputType.PointerCancel;
}
