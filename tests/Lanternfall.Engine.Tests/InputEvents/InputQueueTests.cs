/*
 * Covers the path from queued input events to the per-frame state that Input reports. Tests
 * enqueue events, step a frame so that the queue is taken in, and then read Input or FrameEvents.
 * Down and up flags and typed text last for one frame, while held keys and touches carry over
 * until their release. The queue is static, so the constructor clears it before each test.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.InputEvents;

public sealed class InputQueueTests : EngineFixture
{
    public InputQueueTests() => InputQueue.Clear();

    [Fact]
    public void PressAndReleaseInOneFrameAreBothSeen()
    {
        InputQueue.Enqueue(InputEvent.PointerDown(PointerId.MouseLeft, new Vector2(10, 20)));
        InputQueue.Enqueue(InputEvent.PointerUp(PointerId.MouseLeft, new Vector2(11, 21)));
        InputQueue.Enqueue(InputEvent.KeyDown(KeyCode.Escape));
        InputQueue.Enqueue(InputEvent.KeyUp(KeyCode.Escape));
        Assert.Equal(4, InputQueue.PendingCount);
        Frames(1);

        // Down and up are recorded as separate facts of the frame, so a press that is already over
        // still registers even though the button no longer counts as held.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        // The position is that of the last pointer event in the frame, here the release.
        Assert.Equal(new Vector2(11, 21), Input.MousePosition);
        Assert.Equal(4, InputQueue.FrameEvents.Length);

        Frames(1);
        // With nothing new queued, the one-frame flags and the frame's event list are emptied.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(0, InputQueue.FrameEvents.Length);
    }

    [Fact]
    public void HeldKeysStayHeldAcrossFramesAndRepeatsAreNotNewPresses()
    {
        InputQueue.Enqueue(InputEvent.KeyDown(KeyCode.LeftShift, KeyModifiers.Shift));
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.LeftShift));
        Assert.True(Input.AnyKeyDown);

        InputQueue.Enqueue(InputEvent.KeyDown(KeyCode.LeftShift, KeyModifiers.Shift, repeat: true));
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.LeftShift));
        // A repeat keeps the key held but does not raise the down flag again.
        Assert.False(Input.GetKeyDown(KeyCode.LeftShift));
        Assert.True(Input.AnyKey);

        InputQueue.Enqueue(InputEvent.KeyUp(KeyCode.LeftShift));
        Frames(1);
        Assert.False(Input.GetKey(KeyCode.LeftShift));
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
        Assert.False(Input.AnyKey);
    }

    [Fact]
    public void TypedCharactersArriveInOrderIncludingOnesOutsideTheBasicPlane()
    {
        // The emoji takes two UTF-16 units, so it must survive as a pair; the lone surrogate
        // queued next is dropped without disturbing the characters around it.
        InputQueue.EnqueueText("a中😀");
        InputQueue.Enqueue(InputEvent.Character(0xD800)); // a lone surrogate is not a character
        InputQueue.Enqueue(InputEvent.Character('b'));
        Frames(1);

        Assert.Equal("a中😀b", Input.InputString);
        Frames(1);
        Assert.Equal(string.Empty, Input.InputString);
    }

    [Fact]
    public void EventsQueuedDuringAFrameBelongToTheNext()
    {
        var go = new SceneObject("q");
        go.AddComponent<QueueInUpdate>();
        Frames(1); // its first Update queues a key
        // Input is taken in before Update runs, so a key queued from Update is too late for its
        // own frame.
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void TouchesGoThroughTheirPhases()
    {
        InputQueue.Enqueue(InputEvent.PointerDown(0, new Vector2(5, 5)));
        Frames(1);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        InputQueue.Enqueue(InputEvent.PointerMove(0, new Vector2(8, 9)));
        Frames(1);
        // The delta is the movement since the previous frame: (8, 9) - (5, 5) = (3, 4).
        Assert.Equal(new Touch(0, new Vector2(8, 9), new Vector2(3, 4), TouchPhase.Moved), Input.GetTouch(0));

        // No event arrives in this frame, so the touch stays listed but turns stationary with a
        // zero delta.
        Frames(1);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);

        InputQueue.Enqueue(InputEvent.PointerUp(0, new Vector2(8, 9)));
        Frames(1);
        // An ended touch remains readable for the frame of its release and is removed in the next,
        // after which index 0 is out of range.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.False(Input.GetMouseButton(0)); // touches are not the mouse

        Frames(1);
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void ARestartedEngineForgetsTheLastRunsInput()
    {
        InputQueue.Enqueue(InputEvent.KeyDown(KeyCode.A));
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.A));
        // Left pending on purpose: the restart must drop queued events as well as the held state
        // of A.
        InputQueue.Enqueue(InputEvent.KeyDown(KeyCode.B));

        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
        Frames(1);

        Assert.False(Input.GetKey(KeyCode.A));
        Assert.False(Input.GetKeyDown(KeyCode.B));
    }

    [Fact]
    public void UnreadQueuesDoNotGrowWithoutBound()
    {
        // No event system and no reader: each frame's events still make way for the next frame's.
        for (var i = 0; i < 100; i++)
        {
            InputQueue.Enqueue(InputEvent.PointerMove(PointerId.MouseLeft, new Vector2(i, i)));
            InputQueue.Enqueue(InputEvent.PointerMove(PointerId.MouseLeft, new Vector2(i, i)));
            Frames(1);
        }

        // 200 events were queued in all, so a bound of one frame's worth shows that old ones are
        // discarded.
        Assert.True(InputQueue.PendingCount <= 2);
    }

    private sealed class QueueInUpdate : Component
    {
        private int frames;

        protected internal override void Update()
        {
            // Only the first Update queues the key, so the press is seen in exactly one later
            // frame.
            if (frames++ == 0)
            {
                InputQueue.Enqueue(InputEvent.KeyDown(KeyCode.Space));
            }
        }
    }
}
