/*
 * Answers per-frame questions about keys, mouse buttons, the wheel, typed text and touches for the
 * current engine run. The public readers first call InputQueue.BeginFrame, which swaps in the
 * queued events and hands them to ApplyFrame under the queue's lock, unless that has already
 * happened this frame. ApplyFrame wipes what lasts one frame, ages the touches, then replays the
 * events in order through ApplyKey and ApplyPointer. Held keys, held buttons and the pointer
 * position carry over between frames.
 */
using System.Numerics;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// Key, mouse and touch state as of the current frame, built from the frame's events in
/// <see cref="InputQueue"/>. "Down" and "Up" queries are true for the frame in which the press or release was
/// queued; a press and release in the same frame make both true while <see cref="IsKeyHeld"/> is false.
/// </summary>
public static class Input
{
    private const int KeySlots = InputState.KeySlots;
    private const int MouseButtons = InputState.MouseButtons;

    private static InputState S => EngineContext.Current.Input;


    /// <summary>The mouse position in screen pixels (origin bottom-left).</summary>
    public static Vector2 PointerPosition
    {
        get
        {
            InputQueue.BeginFrame();
            return S.PointerPosition;
        }
    }

    /// <summary>Wheel movement of this frame.</summary>
    public static Vector2 WheelDelta
    {
        get
        {
            InputQueue.BeginFrame();
            return S.WheelDelta;
        }
    }

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string TypedText
    {
        get
        {
            InputQueue.BeginFrame();
            return S.TypedText;
        }
    }

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKeyHeld
    {
        get
        {
            InputQueue.BeginFrame();
            // HeldCount spares a scan of the key slots. Touches do not count here.
            return S.HeldCount > 0 || S.MouseHeld[0] || S.MouseHeld[1] || S.MouseHeld[2];
        }
    }

    /// <summary>True in a frame in which any key or mouse button went down.</summary>
    public static bool AnyKeyWentDown
    {
        get
        {
            InputQueue.BeginFrame();
            return S.AnyKeyWentDown;
        }
    }

    /// <summary>
    /// Includes touches that ended this frame: they stay listed with stage Up or Cancel until the
    /// next frame ages them out.
    /// </summary>
    public static int TouchTotal
    {
        get
        {
            InputQueue.BeginFrame();
            return S.Touches.Count;
        }
    }

    /// <summary>
    /// An index may shift between frames when ended touches drop out, so follow a finger by
    /// Touch.Finger, not by index.
    /// </summary>
    public static Touch TouchAt(int index)
    {
        InputQueue.BeginFrame();
        if ((uint)index >= (uint)S.Touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is out of range; there are {S.Touches.Count} touches.");
        }

        return S.Touches[index];
    }

    /// <summary>
    /// False for Key.None and for values outside the table, because Slot gives -1 and the array is
    /// not read.
    /// </summary>
    public static bool IsKeyHeld(Key key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && S.Held[s];
    }

    public static bool KeyWentDown(Key key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && S.Down[s];
    }

    public static bool KeyWentUp(Key key)
    {
        InputQueue.BeginFrame();
        return Slot(key) is var s && s >= 0 && S.Up[s];
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) held.</summary>
    public static bool IsButtonHeld(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && S.MouseHeld[button];
    }

    public static bool ButtonWentDown(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && S.MouseDown[button];
    }

    /// <summary>
    /// Also true when the button's pointer was cancelled rather than released.
    /// </summary>
    public static bool ButtonWentUp(int button)
    {
        InputQueue.BeginFrame();
        return (uint)button < MouseButtons && S.MouseUp[button];
    }

    internal static void ApplyFrame(ReadOnlySpan<RawInput> events)
    {
        // Held and MouseHeld are left alone, since a key or button stays held until its release
        // event arrives.
        Array.Clear(S.Down);
        Array.Clear(S.Up);
        Array.Clear(S.MouseDown);
        Array.Clear(S.MouseUp);
        S.AnyKeyWentDown = false;
        S.WheelDelta = Vector2.Zero;
        S.Typed.Clear();
        // Must come before the events: aging afterwards would turn this frame's Down and Move
        // stages into Hold and drop touches that just ended.
        AgeTouches();

        foreach (ref readonly var e in events)
        {
            switch (e.Type)
            {
                case RawInputType.KeyDown:
                    ApplyKey(e.Key, down: true, e.IsRepeat);
                    break;
                case RawInputType.KeyUp:
                    ApplyKey(e.Key, down: false, repeat: false);
                    break;
                case RawInputType.Character:
                    // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF, which
                    // would leave the rest of the frame's events unapplied. A code point above
                    // 0xFFFF, such as 0x1F600, appends two chars.
                    if (e.CodePoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                    {
                        S.Typed.Append(char.ConvertFromUtf32(e.CodePoint));
                    }

                    break;
                case RawInputType.Scroll:
                    S.WheelDelta += e.Wheel;
                    S.PointerPosition = e.Position;
                    break;
                case RawInputType.PointerDown:
                case RawInputType.PointerMove:
                case RawInputType.PointerUp:
                case RawInputType.PointerCancel:
                    ApplyPointer(e);
                    break;
            }
        }

        S.TypedText = S.Typed.Length == 0 ? string.Empty : S.Typed.ToString();
    }

    /// <summary>
    /// InputQueue.Clear calls this under the queue's lock. Keys and buttons just stop being held:
    /// no Up flag is set, and touches vanish without an Up or Cancel stage.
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
        S.AnyKeyWentDown = false;
        S.PointerPosition = Vector2.Zero;
        S.WheelDelta = Vector2.Zero;
        S.TypedText = string.Empty;
    }

    /// <summary>
    /// The unsigned cast makes negative values huge, so one comparison rejects both ends of the
    /// range.
    /// </summary>
    private static int Slot(Key key) => (uint)key < KeySlots && key != Key.None ? (int)key : -1;

    private static void ApplyKey(Key key, bool down, bool repeat)
    {
        var s = Slot(key);
        if (s < 0)
        {
            return;
        }

        if (down)
        {
            // A repeat for a key not marked as held, for example after ResetState, falls through
            // and counts as a press.
            if (repeat && S.Held[s])
            {
                return;
            }

            // Keeps HeldCount equal to the number of true entries in Held: a second press without
            // a release sets Down again but is not counted twice.
            if (!S.Held[s])
            {
                S.Held[s] = true;
                S.HeldCount++;
            }

            S.Down[s] = true;
            S.AnyKeyWentDown = true;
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

    private static void ApplyPointer(in RawInput e)
    {
        if (PointerId.IsMouse(e.PointerId))
        {
            S.PointerPosition = e.Position;
            // Maps ids -1, -2 and -3 to buttons 0, 1 and 2; the IsMouse check keeps the index in
            // range.
            var button = -1 - e.PointerId;
            if (e.Type == RawInputType.PointerDown)
            {
                S.MouseHeld[button] = true;
                S.MouseDown[button] = true;
                S.AnyKeyWentDown = true;
            }
            else if (e.Type is RawInputType.PointerUp or RawInputType.PointerCancel)
            {
                S.MouseHeld[button] = false;
                S.MouseUp[button] = true;
            }

            return;
        }

        // Other negative ids, such as -4, are neither mouse buttons nor fingers and are ignored.
        if (e.PointerId < 0)
        {
            return;
        }

        var index = FindTouch(e.PointerId);
        switch (e.Type)
        {
            case RawInputType.PointerDown:
                var touch = new Touch(e.PointerId, e.Position, Vector2.Zero, TouchStage.Down);
                // A finger lifted and put down again within one frame is still listed, so its
                // entry is replaced and the id stays unique.
                if (index >= 0)
                {
                    S.Touches[index] = touch;
                }
                else
                {
                    S.Touches.Add(touch);
                }

                S.AnyKeyWentDown = true;
                break;
            // Moves of unlisted fingers are ignored. Travel sums the steps of the frame: from (10,
            // 10) to (15, 10) to (15, 18) gives (5, 8). A touch that began this frame keeps stage
            // Down, so its start is not hidden by the move.
            case RawInputType.PointerMove when index >= 0:
                var moved = S.Touches[index];
                S.Touches[index] = moved with
                {
                    Position = e.Position,
                    Travel = moved.Travel + (e.Position - moved.Position),
                    Phase = moved.Phase == TouchStage.Down ? TouchStage.Down : TouchStage.Move,
                };
                break;
            case RawInputType.PointerUp when index >= 0:
            case RawInputType.PointerCancel when index >= 0:
                var ended = S.Touches[index];
                S.Touches[index] = ended with
                {
                    Position = e.Position,
                    Travel = ended.Travel + (e.Position - ended.Position),
                    Phase = e.Type == RawInputType.PointerUp ? TouchStage.Up : TouchStage.Cancel,
                };
                break;
        }
    }

    /// <summary>Drops the touches that ended last frame and marks the rest stationary until they move.</summary>
    private static void AgeTouches()
    {
        // Touches is rebuilt from this copy, because changing a list while enumerating it throws.
        S.PreviousTouches.Clear();
        S.PreviousTouches.AddRange(S.Touches);
        S.Touches.Clear();
        foreach (var t in S.PreviousTouches)
        {
            if (t.Phase is TouchStage.Up or TouchStage.Cancel)
            {
                continue;
            }

            S.Touches.Add(t with { Travel = Vector2.Zero, Phase = TouchStage.Hold });
        }
    }

    private static int FindTouch(int fingerId)
    {
        for (var i = 0; i < S.Touches.Count; i++)
        {
            if (S.Touches[i].Finger == fingerId)
            {
                return i;
            }
        }

        return -1;
    }
}
