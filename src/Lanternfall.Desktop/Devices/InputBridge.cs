using System.Numerics;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Devices;

/// <summary>
/// Turns what the window saw since the last frame into events of the engine's <see cref="InputQueue"/>,
/// called once before each frame. raylib keeps states, not events, so changes are found by comparing with
/// the last frame: its queue of fresh key presses keeps their order (and shows a key pressed and released
/// within one frame); releases and repeats come from the keys seen held. Pointer positions are mapped
/// through the letterbox to game screen pixels (origin bottom-left, y up).
/// <para>
/// The mouse is the pointer: buttons 0, 1 and 2 are <see cref="PointerId.MouseLeft"/>, Right and Middle.
/// raylib's desktop touch points only mirror the left button, so they are not queued a second time.
/// </para>
/// <para>
/// A quick click, pressed and released between two polls, leaves raylib's button states as they were. The
/// window system's own count of presses and releases (<see cref="IInputSource.CountButtonEvents"/>) still
/// shows it: when the count holds a whole press and release that the states did not, with the pointer on the
/// window, the pair is queued at the pointer's position. The count may run a moment ahead of raylib's poll,
/// so a lone press it shows is kept for one frame, in case all that comes next is its release.
/// </para>
/// </summary>
internal sealed class InputBridge(IInputSource source)
{
    private const int MouseButtons = 3;
    private const int MaxKeysPerFrame = 64;
    private static readonly int[] ButtonIds = [PointerId.MouseLeft, PointerId.MouseRight, PointerId.MouseMiddle];
    private readonly List<int> heldKeys = new(16);
    private readonly bool[] buttonsHeld = new bool[MouseButtons];
    private readonly int[] countedPresses = new int[MouseButtons];
    private readonly int[] countedReleases = new int[MouseButtons];
    private readonly int[] unconfirmed = new int[MouseButtons];
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    public void Pump(Letterbox box)
    {
        PumpKeys();
        PumpCharacters();
        PumpPointer(box);
    }

    /// <summary>Releases everything held, for when the window goes away with keys or buttons still down.</summary>
    public void ReleaseAll()
    {
        foreach (var key in heldKeys)
        {
            InputQueue.Enqueue(RawInput.KeyUp(KeyMap.FromRaylib(key)));
        }

        heldKeys.Clear();
        for (var b = 0; b < MouseButtons; b++)
        {
            if (buttonsHeld[b])
            {
                buttonsHeld[b] = false;
                InputQueue.Enqueue(RawInput.PointerCancel(ButtonIds[b], lastPointer));
            }

            unconfirmed[b] = 0;
        }

        source.Close();
    }

    private void PumpKeys()
    {
        var modifiers = Modifiers();

        // Held keys first: a release or repeat belongs to a press of an earlier frame.
        for (var i = heldKeys.Count - 1; i >= 0; i--)
        {
            var key = heldKeys[i];
            if (!source.IsKeyDown(key))
            {
                heldKeys.RemoveAt(i);
                InputQueue.Enqueue(RawInput.KeyUp(KeyMap.FromRaylib(key), modifiers));
            }
            else if (source.IsKeyRepeated(key))
            {
                InputQueue.Enqueue(RawInput.KeyDown(KeyMap.FromRaylib(key), modifiers, repeat: true));
            }
        }

        for (var n = 0; n < MaxKeysPerFrame; n++)
        {
            var key = source.NextKeyPressed();
            if (key == 0)
            {
                break;
            }

            var code = KeyMap.FromRaylib(key);
            if (code == Key.None)
            {
                continue;
            }

            if (heldKeys.Contains(key))
            {
                // Let go and pressed again between two frames: the release came first.
                InputQueue.Enqueue(RawInput.KeyUp(code, modifiers));
            }

            InputQueue.Enqueue(RawInput.KeyDown(code, modifiers));
            if (source.IsKeyDown(key))
            {
                if (!heldKeys.Contains(key))
                {
                    heldKeys.Add(key);
                }
            }
            else
            {
                // Pressed and let go between two frames.
                heldKeys.Remove(key);
                InputQueue.Enqueue(RawInput.KeyUp(code, modifiers));
            }
        }
    }

    private void PumpCharacters()
    {
        for (var n = 0; n < MaxKeysPerFrame; n++)
        {
            var c = source.NextCharacter();
            if (c == 0)
            {
                break;
            }

            InputQueue.Enqueue(RawInput.Character(c));
        }
    }

    private void PumpPointer(Letterbox box)
    {
        var position = box.WindowToScreen(source.PointerPosition);
        if (position != lastPointer && float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            var anyHeld = false;
            for (var b = 0; b < MouseButtons; b++)
            {
                if (buttonsHeld[b])
                {
                    InputQueue.Enqueue(RawInput.PointerMove(ButtonIds[b], position));
                    anyHeld = true;
                }
            }

            if (!anyHeld)
            {
                InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, position));
            }

            lastPointer = position;
        }

        Array.Clear(countedPresses);
        Array.Clear(countedReleases);
        source.CountButtonEvents(countedPresses, countedReleases);
        for (var b = 0; b < MouseButtons; b++)
        {
            var down = source.IsMouseButtonDown(b);
            if (down == buttonsHeld[b])
            {
                RecoverQuickClick(b, position);
                continue;
            }

            buttonsHeld[b] = down;
            unconfirmed[b] = 0;
            InputQueue.Enqueue(down ? RawInput.PointerDown(ButtonIds[b], position) : RawInput.PointerUp(ButtonIds[b], position));
        }

        var wheel = source.WheelMove;
        if (wheel != Vector2.Zero)
        {
            InputQueue.Enqueue(RawInput.Scroll(position, wheel));
        }
    }

    /// <summary>
    /// Queues the press and release (or, for a held button, the release and press) that the window system
    /// counted for button <paramref name="b"/> while its state stayed the same.
    /// </summary>
    private void RecoverQuickClick(int b, Vector2 position)
    {
        var held = buttonsHeld[b];
        var counted = held ? countedReleases[b] : countedPresses[b];
        var first = counted + unconfirmed[b];
        var second = held ? countedPresses[b] : countedReleases[b];

        // A press elsewhere (another window, the desktop) is counted too; only one on the window is the game's.
        if (first == 0 || second == 0 || (!held && !source.IsCursorOnWindow))
        {
            unconfirmed[b] = Math.Min(counted, 1);
            return;
        }

        unconfirmed[b] = 0;
        var id = ButtonIds[b];
        if (held)
        {
            InputQueue.Enqueue(RawInput.PointerUp(id, position));
            InputQueue.Enqueue(RawInput.PointerDown(id, position));
        }
        else
        {
            InputQueue.Enqueue(RawInput.PointerDown(id, position));
            InputQueue.Enqueue(RawInput.PointerUp(id, position));
        }
    }

    private KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (source.IsKeyDown(340) || source.IsKeyDown(344))
        {
            m |= KeyModifiers.Shift;
        }

        if (source.IsKeyDown(341) || source.IsKeyDown(345))
        {
            m |= KeyModifiers.Control;
        }

        if (source.IsKeyDown(342) || source.IsKeyDown(346))
        {
            m |= KeyModifiers.Alt;
        }

        if (source.IsKeyDown(343) || source.IsKeyDown(347))
        {
            m |= KeyModifiers.Command;
        }

        return m;
    }
}
