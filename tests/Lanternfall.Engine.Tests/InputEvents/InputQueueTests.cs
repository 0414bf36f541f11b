/*
 * Feeds raw events into the static InputQueue, runs frames, and checks what the static Input class
 * then reports. A queued event counts as pending until a frame takes it; that frame turns it into
 * one-frame edges (went down, went up), lasting held state, typed text and touch stages. Each test
 * therefore follows the same path of enqueue, frame, then read, and many run one more frame to see
 * the edges vanish.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.InputEvents;

public sealed class InputQueueTests : EngineFixture
{
    /// <summary>
    /// The queue is static, so events left by an earlier test would otherwise show up in this one's
    /// first frame.
    /// </summary>
    public InputQueueTests() => InputQueue.Clear();

    [Fact]
    public void PressAndReleaseInOneFrameAreBothSeen()
    {
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(10, 20)));
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, new Vector2(11, 21)));
        InputQueue.Enqueue(RawInput.KeyDown(Key.Escape));
        InputQueue.Enqueue(RawInput.KeyUp(Key.Escape));
        Assert.Equal(4, InputQueue.PendingCount);
        Frames(1);

        Assert.True(Input.ButtonWentDown(0));
        Assert.True(Input.ButtonWentUp(0));
        // Both edges of the frame are kept, while the held state follows the last event, which was
        // a release.
        Assert.False(Input.IsButtonHeld(0));
        Assert.True(Input.KeyWentDown(Key.Escape));
        Assert.True(Input.KeyWentUp(Key.Escape));
        Assert.False(Input.IsKeyHeld(Key.Escape));
        Assert.Equal(new Vector2(11, 21), Input.PointerPosition);
        Assert.Equal(4, InputQueue.FrameEvents.Length);

        // A frame without new events clears the edges and the list of frame events.
        Frames(1);
        Assert.False(Input.ButtonWentDown(0));
        Assert.False(Input.KeyWentDown(Key.Escape));
        Assert.Equal(0, InputQueue.FrameEvents.Length);
    }

    [Fact]
    public void HeldKeysStayHeldAcrossFramesAndRepeatsAreNotNewPresses()
    {
        InputQueue.Enqueue(RawInput.KeyDown(Key.LeftShift, KeyModifiers.Shift));
        Frames(1);
        Assert.True(Input.KeyWentDown(Key.LeftShift));
        Assert.True(Input.AnyKeyWentDown);

        // A repeat keeps the key held but must not raise the went-down edge again.
        InputQueue.Enqueue(RawInput.KeyDown(Key.LeftShift, KeyModifiers.Shift, repeat: true));
        Frames(1);
        Assert.True(Input.IsKeyHeld(Key.LeftShift));
        Assert.False(Input.KeyWentDown(Key.LeftShift));
        Assert.True(Input.AnyKeyHeld);

        InputQueue.Enqueue(RawInput.KeyUp(Key.LeftShift));
        Frames(1);
        Assert.False(Input.IsKeyHeld(Key.LeftShift));
        Assert.True(Input.KeyWentUp(Key.LeftShift));
        Assert.False(Input.AnyKeyHeld);
    }

    [Fact]
    public void TypedCharactersArriveInOrderIncludingOnesOutsideTheBasicPlane()
    {
        // The last character takes two UTF-16 units, a surrogate pair, and has to come out whole.
        InputQueue.EnqueueText("a中😀");
        InputQueue.Enqueue(RawInput.Character(0xD800)); // a lone surrogate is not a character
        InputQueue.Enqueue(RawInput.Character('b'));
        Frames(1);

        // The lone surrogate is dropped without disturbing the characters on either side.
        Assert.Equal("a中😀b", Input.TypedText);
        Frames(1);
        Assert.Equal(string.Empty, Input.TypedText);
    }

    [Fact]
    public void EventsQueuedDuringAFrameBelongToTheNext()
    {
        var go = new SceneObject("q");
        go.AttachComponent<QueueInUpdate>();
        Frames(1); // its first Update queues a key
        // The key was queued by Update, after this frame had already taken its events.
        Assert.False(Input.KeyWentDown(Key.Space));
        Frames(1);
        Assert.True(Input.KeyWentDown(Key.Space));
    }

    [Fact]
    public void TouchesGoThroughTheirPhases()
    {
        InputQueue.Enqueue(RawInput.PointerDown(0, new Vector2(5, 5)));
        Frames(1);
        Assert.Equal(1, Input.TouchTotal);
        Assert.Equal(TouchStage.Down, Input.TouchAt(0).Phase);

        InputQueue.Enqueue(RawInput.PointerMove(0, new Vector2(8, 9)));
        Frames(1);
        // Travel is the movement since the previous frame: (8, 9) - (5, 5) = (3, 4).
        Assert.Equal(new Touch(0, new Vector2(8, 9), new Vector2(3, 4), TouchStage.Move), Input.TouchAt(0));

        // With no event for the touch, it stays listed as Hold and its travel falls back to zero.
        Frames(1);
        Assert.Equal(TouchStage.Hold, Input.TouchAt(0).Phase);
        Assert.Equal(Vector2.Zero, Input.TouchAt(0).Travel);

        InputQueue.Enqueue(RawInput.PointerUp(0, new Vector2(8, 9)));
        Frames(1);
        // A lifted touch is still listed for the one frame that reports Up, and is gone in the
        // next.
        Assert.Equal(TouchStage.Up, Input.TouchAt(0).Phase);
        Assert.False(Input.IsButtonHeld(0)); // touches are not the mouse

        Frames(1);
        Assert.Equal(0, Input.TouchTotal);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.TouchAt(0));
    }

    [Fact]
    public void ARestartedEngineForgetsTheLastRunsInput()
    {
        InputQueue.Enqueue(RawInput.KeyDown(Key.A));
        Frames(1);
        Assert.True(Input.IsKeyHeld(Key.A));
        // A is already held while B is still waiting in the queue, so the restart has to drop both
        // kinds of state.
        InputQueue.Enqueue(RawInput.KeyDown(Key.B));

        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
        Frames(1);

        Assert.False(Input.IsKeyHeld(Key.A));
        Assert.False(Input.KeyWentDown(Key.B));
    }

    [Fact]
    public void UnreadQueuesDoNotGrowWithoutBound()
    {
        // No event system and no reader: each frame's events still make way for the next frame's.
        for (var i = 0; i < 100; i++)
        {
            InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, new Vector2(i, i)));
            InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, new Vector2(i, i)));
            Frames(1);
        }

        // Two is one frame's worth of events; without the clearing, 200 would have piled up.
        Assert.True(InputQueue.PendingCount <= 2);
    }

    private sealed class QueueInUpdate : Component
    {
        private int frames;

        protected internal override void Update()
        {
            // The counter lets just the first Update queue the key, so the second frame's edge can
            // only come from the first.
            if (frames++ == 0)
            {
                InputQueue.Enqueue(RawInput.KeyDown(Key.Space));
            }
        }
    }
}
