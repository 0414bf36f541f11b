/*
 * Folds queued input events into an InputState and answers polled questions from it. Each public
 * query first calls InputQueue.BeginFrame, whose first call in a frame hands that frame's events
 * to ApplyFrame; later calls in the same frame change nothing, so answers stay stable. ApplyFrame
 * wipes the one-frame flags, ages the touches, then replays the events in order through ApplyKey
 * and ApplyPointer. Held keys, held buttons and live touches carry over between frames until a
 * release event or ResetState ends them.
 */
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
    private const int KeySlots = InputState.KeySlots;
    private const int MouseButtons = InputState.MouseButtons;

    /// <summary>
    /// Looked up on each use, so the state follows the current engine context instead of living in
    /// static fields.
    /// </summary>
    private static InputState S => EngineContext.Current.Input;


    /// <summary>The mouse position in screen pixels (origin bottom-left).</summary>
    public static Vector2 MousePosition
    {
        get
        {
            InputQueue.BeginFrame();
            return S.MousePosition;
        }
    }

    /// <summary>Wheel movement of this frame.</summary>
    public static Vector2 MouseScrollDelta
    {
        get
        {
            InputQueue.BeginFrame();
            return S.MouseScrollDelta;
        }
    }

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string InputString
    {
        get
        {
            InputQueue.BeginFrame();
            return S.InputString;
        }
    }

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey
    {
        get
        {
            InputQueue.BeginFrame();
            // HeldCount covers keys only, so the three mouse buttons are tested separately.
            return S.HeldCount > 0 || S.MouseHeld[0] || S.MouseHeld[1] || S.MouseHeld[2];
        }
    }

    /// <summary>True in a frame in which any key or mouse button went down.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            InputQueue.BeginFrame();
            return S.AnyKeyDown;
        }
    }

    /// <summary>
    /// Counts touches that ended or were canceled this frame too; they leave the list when the next
    /// frame begins.
    /// </summary>
    public static int TouchCount
    {
        get
        {
            InputQueue.BeginFrame();
            return S.Touches.Count;
        }
    }

    /// <summary>
    /// The index is a place in this frame's list, from 0 to TouchCount - 1, not a finger id. Places
    /// shift when earlier touches drop out, so follow a finger across frames by its FingerId.
    /// </summary>
    public static Touch GetTouch(int index)
    {
        InputQueue.BeginFrame();
        if ((uint)index >= (uint)S.Touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is out of range; there are {S.Touches.Count} touches.");
        }

        return S.Touches[index];
    }

    /// <summary>
    /// KeyCode.None and codes outside the table read as false instead of throwing.
    /// </summary>
    public static bool GetKey(KeyCode key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && S.Held[s];
    }

    /// <summary>
    /// Keyboard repeats of a key already held don't set this again.
    /// </summary>
    public static bool GetKeyDown(KeyCode key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && S.Down[s];
    }

    public static bool GetKeyUp(KeyCode key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && S.Up[s];
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) held.</summary>
    public static bool GetMouseButton(int button)
    {
        InputQueue.BeginFrame();
        // The unsigned cast turns a negative button into a huge number, so one comparison guards
        // both ends before the array is read.
        return (uint)button < MouseButtons && S.MouseHeld[button];
    }

    public static bool GetMouseButtonDown(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && S.MouseDown[button];
    }

    public static bool GetMouseButtonUp(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && S.MouseUp[button];
    }

    /// <summary>
    /// Called by InputQueue, under its lock, once per new frame even when no events came; otherwise
    /// last frame's presses would linger.
    /// </summary>
    internal static void ApplyFrame(ReadOnlySpan<InputEvent> events)
    {
        Array.Clear(S.Down);
        Array.Clear(S.Up);
        Array.Clear(S.MouseDown);
        Array.Clear(S.MouseUp);
        S.AnyKeyDown = false;
        S.MouseScrollDelta = Vector2.Zero;
        S.Typed.Clear();
        // Must run before the events: a move can then turn Stationary into Moved, and a finger id
        // that ended last frame is free to begin anew.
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
                    // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF, so
                    // these are skipped, as is zero. A code point above 0xFFFF appends two chars.
                    if (e.CodePoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                    {
                        S.Typed.Append(char.ConvertFromUtf32(e.CodePoint));
                    }

                    break;
                case InputEventType.Scroll:
                    S.MouseScrollDelta += e.ScrollDelta;
                    S.MousePosition = e.Position;
                    break;
                case InputEventType.PointerDown:
                case InputEventType.PointerMove:
                case InputEventType.PointerUp:
                case InputEventType.PointerCancel:
                    ApplyPointer(e);
                    break;
            }
        }

        // Built once here, so repeated reads of InputString in a frame return the same string.
        S.InputString = S.Typed.Length == 0 ? string.Empty : S.Typed.ToString();
    }

    /// <summary>
    /// Called by InputQueue.Clear. Keys held at that moment are simply forgotten: no Up flag is
    /// raised for them.
    /// </summary>
    internal static void ResetState()
    {
        Array.Clear(S.Held);
        Array.Clear(S.Down);
        Array.Clear(S.Up);
        Array.Clear(S.MouseHeld);
        Array.Clear(S.MouseDown);
        Array.Clear(S.MouseUp);
        S.Touches.Clear();
        S.PreviousTouches.Clear();
        S.Typed.Clear();
        S.HeldCount = 0;
        S.AnyKeyDown = false;
        S.MousePosition = Vector2.Zero;
        S.MouseScrollDelta = Vector2.Zero;
        S.InputString = string.Empty;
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
            // A repeat for a key not recorded as held, say after ResetState, passes on and counts
            // as a press.
            if (repeat && S.Held[s])
            {
                return;
            }

            // HeldCount must equal the number of true entries in Held, so it changes only on a
            // real transition: two downs and one up go 0, 1, 1, 0.
            if (!S.Held[s])
            {
                S.Held[s] = true;
                S.HeldCount++;
            }

            S.Down[s] = true;
            S.AnyKeyDown = true;
        }
        else
        {
            if (S.Held[s])
            {
                S.Held[s] = false;
                S.HeldCount--;
            }

            S.Up[s] = true;
        }
    }

    private static void ApplyPointer(in InputEvent e)
    {
        if (PointerId.IsMouse(e.PointerId))
        {
            S.MousePosition = e.Position;
            // Maps pointer ids to button indices: -1 gives 0, -2 gives 1, -3 gives 2.
            var button = -1 - e.PointerId;
            if (e.Type == InputEventType.PointerDown)
            {
                S.MouseHeld[button] = true;
                S.MouseDown[button] = true;
                S.AnyKeyDown = true;
            }
            else if (e.Type is InputEventType.PointerUp or InputEventType.PointerCancel)
            {
                S.MouseHeld[button] = false;
                S.MouseUp[button] = true;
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
                // A finger id has at most one entry. If a finger lifts and lands again within a
                // frame, the new Began replaces the Ended entry.
                if (index >= 0)
                {
                    S.Touches[index] = touch;
                }
                else
                {
                    S.Touches.Add(touch);
                }

                S.AnyKeyDown = true;
                break;
            case InputEventType.PointerMove when index >= 0:
                var moved = S.Touches[index];
                // Movement adds up over the frame: x going from 10 to 14 to 20 gives a delta of 4
                // + 6 = 10. Began is kept so that a touch which starts and moves in one frame
                // still shows its start.
                S.Touches[index] = moved with
                {
                    Position = e.Position,
                    DeltaPosition = moved.DeltaPosition + (e.Position - moved.Position),
                    Phase = moved.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved,
                };
                break;
            case InputEventType.PointerUp when index >= 0:
            case InputEventType.PointerCancel when index >= 0:
                var ended = S.Touches[index];
                // The entry stays listed so this frame's readers see the end. A tap that starts
                // and ends in one frame shows only Ended or Canceled.
                S.Touches[index] = ended with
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
        // PreviousTouches is a reused scratch copy, needed because Touches is emptied and refilled
        // in the same order.
        S.PreviousTouches.Clear();
        S.PreviousTouches.AddRange(S.Touches);
        S.Touches.Clear();
        foreach (var t in S.PreviousTouches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            S.Touches.Add(t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary });
        }
    }

    /// <summary>
    /// Returns -1 for an unknown finger, which makes ApplyPointer ignore its moves and releases.
    /// </summary>
    private static int FindTouch(int fingerId)
    {
        for (var i = 0; i < S.Touches.Count; i++)
        {
            if (S.Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }
}
