/*
 * Holds the data that Input fills from each frame's events and then reads back, with held state
 * that lasts across frames beside flags that last one.
 */
using System.Numerics;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>The key, mouse and touch state of one engine run; <see cref="Input"/> reads it.</summary>
internal sealed class InputState
{
    public const int KeySlots = 512;
    public const int MouseButtons = 3;

    /// <summary>
    /// Indexed by the slot that Input.Slot returns.
    /// </summary>
    public readonly bool[] Held = new bool[KeySlots];
    public readonly bool[] Down = new bool[KeySlots];
    public readonly bool[] Up = new bool[KeySlots];
    public readonly bool[] MouseHeld = new bool[MouseButtons];
    public readonly bool[] MouseDown = new bool[MouseButtons];
    public readonly bool[] MouseUp = new bool[MouseButtons];
    public readonly List<Touch> Touches = new(10);
    /// <summary>
    /// Scratch copy used while touches are aged.
    /// </summary>
    public readonly List<Touch> PreviousTouches = new(10);
    public readonly StringBuilder Typed = new();
    /// <summary>
    /// Must equal the number of true entries in Held.
    /// </summary>
    public int HeldCount;
    public bool AnyKeyWentDown;
    public Vector2 PointerPosition;
    public Vector2 WheelDelta;
    public string TypedText = string.Empty;
}
