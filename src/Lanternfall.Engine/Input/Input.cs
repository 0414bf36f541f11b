using System.Numerics;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// Key, mouse and touch state as of the current frame, built from the frame's events in
/// <see cref="InputQueue"/>. "Down" and "Up" queries are true for the frame in which the press or release was
/// queued; a press and release in the same frame make both true while <see cref="GetKey"/> is false.
/// </summary>
public static class Input
{
    private const int KeySlots = 512;
    private const int MouseButtons = 3;

    private static readonly bool[] Held = new bool[KeySlots];
    private static readonly bool[] Down = new bool[KeySlots];
    private static readonly bool[] Up = new bool[KeySlots];
    private static readonly bool[] MouseHeld = new bool[MouseButtons];
    private static readonly bool[] MouseDown = new bool[MouseButtons];
    private static readonly bool[] MouseUp = new bool[MouseButtons];
    private static readonly List<Touch> Touches = new(10);
    private static readonly List<Touch> PreviousTouches = new(10);
    private static readonly StringBuilder Typed = new();
    private static int heldCount;
    private static bool anyKeyDown;
    private static Vector2 mousePosition;
    private static Vector2 mouseScrollDelta;
    private static string inputString = string.Empty;

    /// <summary>The mouse position in screen pixels (origin bottom-left).</summary>
    public static Vector2 MousePosition
    {
        get
        {
            InputQueue.BeginFrame();
            return mousePosition;
        }
    }

    /// <summary>Wheel movement of this frame.</summary>
    public static Vector2 MouseScrollDelta
    {
        get
        {
            InputQueue.BeginFrame();
            return mouseScrollDelta;
        }
    }

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string InputString
    {
        get
        {
            InputQueue.BeginFrame();
            return inputString;
        }
    }

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey
    {
        get
        {
            InputQueue.BeginFrame();
            return heldCount > 0 || MouseHeld[0] || MouseHeld[1] || MouseHeld[2];
        }
    }

    /// <summary>True in a frame in which any key or mouse button went down.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            InputQueue.BeginFrame();
            return anyKeyDown;
        }
    }

    public static int TouchCount
    {
        get
        {
            InputQueue.BeginFrame();
            return Touches.Count;
        }
    }

    public static Touch GetTouch(int index)
    {
        InputQueue.BeginFrame();
        if ((uint)index >= (uint)Touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is out of range; there are {Touches.Count} touches.");
        }

        return Touches[index];
    }

    public static bool GetKey(KeyCode key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && Held[s];
    }

    public static bool GetKeyDown(KeyCode key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && Down[s];
    }

    public static bool GetKeyUp(KeyCode key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && Up[s];
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) held.</summary>
    public static bool GetMouseButton(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && MouseHeld[button];
    }

    public static bool GetMouseButtonDown(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && MouseDown[button];
    }

    public static bool GetMouseButtonUp(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && MouseUp[button];
    }

    internal static void ApplyFrame(ReadOnlySpan<InputEvent> events)
    {
        Array.Clear(Down);
        Array.Clear(Up);
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        anyKeyDown = false;
        mouseScrollDelta = Vector2.Zero;
        Typed.Clear();
        AgeTouches();

        foreach (ref readonly var e in events)
        {
            switch (e.Type)
            {
                case InputEventType.KeyDown:
                    ApplyKey(e.Key, down: true, e.IsRepeat);
                    break;
                case InputEventType.KeyUp:
                    ApplyKey(e.Key, down: false, repeat: false);
                    break;
                case InputEventType.Character:
                    if (e.CodePoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                    {
                        Typed.Append(char.ConvertFromUtf32(e.CodePoint));
                    }

                    break;
                case InputEventType.Scroll:
                    mouseScrollDelta += e.ScrollDelta;
                    mousePosition = e.Position;
                    break;
                case InputEventType.PointerDown:
                case InputEventType.PointerMove:
                case InputEventType.PointerUp:
                case InputEventType.PointerCancel:
                    ApplyPointer(e);
                    break;
            }
        }

        inputString = Typed.Length == 0 ? string.Empty : Typed.ToString();
    }

    internal static void ResetState()
    {
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        Array.Clear(MouseHeld);
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        Touches.Clear();
        PreviousTouches.Clear();
        Typed.Clear();
        heldCount = 0;
        anyKeyDown = false;
        mousePosition = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        inputString = string.Empty;
    }

    private static int Slot(KeyCode key) => (uint)key < KeySlots && key != KeyCode.None ? (int)key : -1;

    private static void ApplyKey(KeyCode key, bool down, bool repeat)
    {
        var s = Slot(key);
        if (s < 0)
        {
            return;
        }

        if (down)
        {
            if (repeat && Held[s])
            {
                return;
            }

            if (!Held[s])
            {
                Held[s] = true;
                heldCount++;
            }

            Down[s] = true;
            anyKeyDown = true;
        }
        else
        {
            if (Held[s])
            {
                Held[s] = false;
                heldCount--;
            }

            Up[s] = true;
        }
    }

    private static void ApplyPointer(in InputEvent e)
    {
        if (PointerId.IsMouse(e.PointerId))
        {
            mousePosition = e.Position;
            var button = -1 - e.PointerId;
            if (e.Type == InputEventType.PointerDown)
            {
                MouseHeld[button] = true;
                MouseDown[button] = true;
                anyKeyDown = true;
            }
            else if (e.Type is InputEventType.PointerUp or InputEventType.PointerCancel)
            {
                MouseHeld[button] = false;
                MouseUp[button] = true;
            }

            return;
        }

        if (e.PointerId < 0)
        {
            return;
        }

        var index = FindTouch(e.PointerId);
        switch (e.Type)
        {
            case InputEventType.PointerDown:
                var touch = new Touch(e.PointerId, e.Position, Vector2.Zero, TouchPhase.Began);
                if (index >= 0)
                {
                    Touches[index] = touch;
                }
                else
                {
                    Touches.Add(touch);
                }

                anyKeyDown = true;
                break;
            case InputEventType.PointerMove when index >= 0:
                var moved = Touches[index];
                Touches[index] = moved with
                {
                    Position = e.Position,
                    DeltaPosition = moved.DeltaPosition + (e.Position - moved.Position),
                    Phase = moved.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved,
                };
                break;
            case InputEventType.PointerUp when index >= 0:
            case InputEventType.PointerCancel when index >= 0:
                var ended = Touches[index];
                Touches[index] = ended with
                {
                    Position = e.Position,
                    DeltaPosition = ended.DeltaPosition + (e.Position - ended.Position),
                    Phase = e.Type == InputEventType.PointerUp ? TouchPhase.Ended : TouchPhase.Canceled,
                };
                break;
        }
    }

    /// <summary>Drops the touches that ended last frame and marks the rest stationary until they move.</summary>
    private static void AgeTouches()
    {
        PreviousTouches.Clear();
        PreviousTouches.AddRange(Touches);
        Touches.Clear();
        foreach (var t in PreviousTouches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            Touches.Add(t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary });
        }
    }

    private static int FindTouch(int fingerId)
    {
        for (var i = 0; i < Touches.Count; i++)
        {
            if (Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }
}
