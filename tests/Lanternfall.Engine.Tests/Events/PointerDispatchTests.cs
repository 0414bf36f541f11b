/*
 * Checks which handlers hear of a press, movement, release or wheel turn, and in what order, above
 * all when a drag takes over from a click. The tests build boxes, run a frame so that they can be
 * hit, queue raw input and tick. ClickLog and DragLog append to EventLog, where Entries holds the
 * order and Data the pointer's state as each handler saw it. Input queued between two ticks is
 * handled in one frame, so the places where Frames is called are part of what is tested.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

public sealed class PointerDispatchTests : UIFixture
{
    public PointerDispatchTests() => EventLog.Clear();

    [Fact]
    public void TapSendsDownUpClickInOneFrameToTheNearestHandlerUpTheParents()
    {
        var button = Box("button", 100, 100, 200, 100);
        button.AttachComponent<ClickLog>();
        // Has a visual but no handler, so it is what the tap hits while the events climb to
        // button.
        var label = Box("label", 120, 120, 50, 50, parent: button);
        var outer = Box("outer", 0, 0, 720, 1280);
        outer.AttachComponent<ClickLog>();
        // Created last and covering the whole screen, outer would otherwise take the tap itself.
        outer.Placement.MoveToBack();
        Frames(1);

        // Press and release in the same frame: both are seen.
        Tap(130, 130);

        Assert.Equal(["button:down", "button:up", "button:click"], EventLog.Entries);
        // The pressed object is known from the release on (pointer down is what decides it).
        Assert.All(EventLog.Data.Skip(1), d => Assert.Equal(button, d.Press));
        // The raw object stays the label that was hit, even though its parent handles the events.
        Assert.All(EventLog.Data, d => Assert.Equal(label, d.Raw));
    }

    [Fact]
    public void ReleaseOffTheButtonSendsUpWithoutClick()
    {
        var a = Box("a", 0, 0, 100, 100);
        a.AttachComponent<ClickLog>();
        var b = Box("b", 200, 0, 100, 100);
        b.AttachComponent<ClickLog>();
        Frames(1);

        // Move in big steps, but nothing here handles drags, so the press stays with a.
        DragGesture(50, 50, 250, 50);

        // The release happens over b, which hears nothing: the up goes to the object that took the
        // press, and a click needs press and release on the same one.
        Assert.Equal(["a:down", "a:up"], EventLog.Entries);
    }

    [Fact]
    public void DragBeginsOnlyPastTheThresholdAndEndsAtRelease()
    {
        // Set explicitly because the distances below are worked out against it.
        Events.DragStartDistance = 10;
        var panel = Box("panel", 0, 0, 400, 400);
        panel.AttachComponent<DragLog>();
        Frames(1);

        Down(100, 100);
        Frames(1);
        Move(105, 105); // 7.07 px: below the threshold
        Frames(1);
        Assert.Equal(["panel:potential"], EventLog.Entries);

        // The offset from the press is (8, 6), whose length is exactly 10, so reaching the
        // threshold is enough to begin.
        Move(108, 106); // 10 px from the press
        Frames(1);
        // Queued together and handled in one frame, yet each yields its own drag event; moves are
        // not merged.
        Move(130, 106);
        Up(140, 110);
        Frames(1);

        Assert.Equal(
            ["panel:potential", "panel:begin", "panel:drag", "panel:drag", "panel:drag", "panel:end"],
            EventLog.Entries);
        var begin = EventLog.Data[1];
        Assert.Equal(new Vector2(100, 100), begin.PressAt);
        // Delta is measured from the previous position, (105, 105), and not from the press, which
        // would give (8, 6).
        Assert.Equal(new Vector2(3, 1), begin.Delta);
        Assert.Equal(new Vector2(22, 0), EventLog.Data[3].Delta);
        // From (130, 106) to the release at (140, 110): a release that moved sends a last drag
        // before the end.
        Assert.Equal(new Vector2(10, 4), EventLog.Data[4].Delta);
        Assert.True(EventLog.Data[4].Dragging);
        Assert.Equal(panel, EventLog.Data[5].Drag);
    }

    [Fact]
    public void TurningOffTheThresholdBeginsTheDragOnTheFirstMovement()
    {
        var panel = Box("panel", 0, 0, 400, 400);
        panel.AttachComponent<DragLog>().TurnOffDragThreshold = true;
        Frames(1);

        Down(100, 100);
        Move(101, 100);
        // Released where the last move ended, so no further drag is sent before the end.
        Up(101, 100);
        Frames(1);

        Assert.Equal(["panel:potential", "panel:begin", "panel:drag", "panel:end"], EventLog.Entries);
    }

    [Fact]
    public void DragStartingOnAButtonInsideAScrollingPanelGoesToThePanelAndCancelsTheClick()
    {
        var view = Box("view", 0, 0, 400, 600);
        view.AttachComponent<DragLog>();
        var button = Box("button", 50, 50, 300, 100, parent: view);
        button.AttachComponent<ClickLog>();
        Frames(1);

        // Four steps of 50 pixels, to y = 150, 200, 250 and 300, give the four drags expected
        // below; the release at the same point adds none.
        DragGesture(100, 100, 100, 300, steps: 4);

        // Pointer down first, then the potential-drag notice, in the frame of the press; at the first movement
        // past the threshold the panel begins its drag and the button is released without a click.
        Assert.Equal(
            ["button:down", "view:potential", "view:begin", "button:up", "view:drag", "view:drag", "view:drag", "view:drag", "view:end"],
            EventLog.Entries);
        Assert.DoesNotContain("button:click", EventLog.Entries);

        // From the moment the drag took over, the data no longer names the button as pressed.
        var firstDrag = EventLog.Data.First(static d => d.Entry == "view:drag");
        Assert.Null(firstDrag.Press);
        Assert.Equal(view, firstDrag.Drag);
    }

    [Fact]
    public void EventDataFollowsAFingerThroughADragThatTakesOverFromAButton()
    {
        var view = Box("view", 0, 0, 400, 600);
        view.AttachComponent<DragLog>();
        var button = Box("button", 50, 50, 300, 100, parent: view);
        button.AttachComponent<ClickLog>();
        Frames(1);

        // A pointer other than the default, so the assertion on PointerId shows that the id is
        // carried through.
        const int finger = 2;
        Down(100, 100, finger);
        Frames(1);
        Move(100, 105, finger); // under the threshold: no event
        Frames(1);
        // The silent move before it still updated the position, so the delta seen at the begin is
        // 130 - 105 = 25 and not 30.
        Move(100, 130, finger);
        Frames(1);
        Up(100, 140, finger);
        Frames(1);

        // (entry, position, delta, pressed, dragged, dragging) as each handler saw them. The pressed and dragged
        // objects are decided by the press, so pointer down itself does not see them yet.
        Assert.Equal<(string, Vector2, Vector2, SceneObject?, SceneObject?, bool)>(
            [
                ("button:down", new(100, 100), Vector2.Zero, null, null, false),
                ("view:potential", new(100, 100), Vector2.Zero, button, view, false),
                ("view:begin", new(100, 130), new(0, 25), button, view, false),
                ("button:up", new(100, 130), new(0, 25), button, view, true),
                ("view:drag", new(100, 130), new(0, 25), null, view, true),
                ("view:drag", new(100, 140), new(0, 10), null, view, true),
                ("view:end", new(100, 140), new(0, 10), null, view, true),
            ],
            EventLog.Data.Select(static d => (d.Entry, d.Position, d.Delta, d.Press, d.Drag, d.Dragging)));
        // PressAt keeps the point of the press through the whole gesture, while Position moves on.
        Assert.All(EventLog.Data, static d => Assert.Equal((new Vector2(100, 100), finger, PointerButton.Left), (d.PressAt, d.PointerId, d.Button)));
        Assert.Equal(button, EventLog.Data[0].Raw);
        // The live pointer data has let go of the drag target by now; the entries above still show
        // it because the log copied the values at each call.
        Assert.Null(Events.GetPointerData(finger)!.DragTarget);
    }

    [Fact]
    public void ClickGoesToTheClickHandlerWhenNoOneHandlesPointerDown()
    {
        var item = Box("item", 0, 0, 100, 100);
        item.AttachComponent<ClickOnly>();
        Frames(1);

        Tap(50, 50);

        Assert.Equal(["item:click"], EventLog.Entries);
    }

    [Fact]
    public void PressesInQuickSuccessionCountAsMultipleClicks()
    {
        var b = Box("b", 0, 0, 100, 100);
        b.AttachComponent<ClickLog>();
        Frames(1);

        Tap(10, 10);
        // The taps are one frame, 1/60 of a second, apart, which is close enough to count as the
        // second click of a pair.
        Tap(10, 10);
        Frames(30); // half a second: too late for a third
        Tap(10, 10);

        var clicks = EventLog.Data.Where(static d => d.Entry == "b:click").Select(static d => d.Clicks);
        Assert.Equal([1, 2, 1], clicks);
    }

    [Fact]
    public void TwoFingersMakeIndependentGestures()
    {
        var left = Box("left", 0, 0, 300, 300);
        left.AttachComponent<ClickLog>();
        var right = Box("right", 400, 0, 300, 300);
        right.AttachComponent<ClickLog>();
        Frames(1);

        Down(100, 100, pointer: 0);
        Down(500, 100, pointer: 1);
        Frames(1);
        // The finger that pressed last is released first, so a router that tracked a single press
        // would mix the two up.
        Up(500, 100, pointer: 1);
        Frames(1);
        Up(100, 100, pointer: 0);
        Frames(1);

        Assert.Equal(["left:down", "right:down", "right:up", "right:click", "left:up", "left:click"], EventLog.Entries);
    }

    [Fact]
    public void CancelledTouchEndsTheGestureWithoutAClick()
    {
        var view = Box("view", 0, 0, 400, 400);
        view.AttachComponent<DragLog>();
        var button = Box("button", 0, 0, 100, 100, parent: view);
        button.AttachComponent<ClickLog>();
        Frames(1);

        Down(50, 50, pointer: 0);
        Frames(1);
        // The cancel arrives over the button itself, so the missing click is due to the cancel and
        // not to the position.
        InputQueue.Enqueue(RawInput.PointerCancel(0, new Vector2(50, 50)));
        Frames(1);

        // The view was told of a possible drag but none began, so it gets no end event.
        Assert.Equal(["button:down", "view:potential", "button:up"], EventLog.Entries);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheGestureGoesOn()
    {
        var a = Box("a", 0, 0, 100, 100);
        a.AttachComponent<ClickLog>().ThrowOnClick = true;
        a.AttachComponent<DragLog>();
        Frames(1);

        Tap(10, 10);
        // The second tap proves that the first exception left the pointer able to make another
        // click.
        Tap(10, 10);

        Assert.Equal(2, EventLog.Entries.Count(static e => e == "a:click"));
        Assert.Equal(2, Logged.Count(static m => m.Type == LogType.Error && m.Message.Contains("click handler failed")));
    }

    [Fact]
    public void DisabledHandlersAndInactiveObjectsAreSkipped()
    {
        var parent = Box("parent", 0, 0, 400, 400);
        parent.AttachComponent<ClickLog>();
        var child = Box("child", 0, 0, 100, 100, parent: parent);
        var childLog = child.AttachComponent<ClickLog>();
        // The child's visual still takes the hit; with its handler disabled, the search goes on to
        // the parent.
        childLog.Enabled = false;
        Frames(1);

        Tap(10, 10);
        Assert.Equal(["parent:down", "parent:up", "parent:click"], EventLog.Entries);

        EventLog.Clear();
        parent.SetShown(false);
        // Hits are judged by the last drawn frame, so the hidden parent has to be missing from one
        // before the next tap.
        Frames(1);
        Tap(10, 10);
        Assert.Empty(EventLog.Entries);
    }

    [Fact]
    public void ScrollGoesToTheNearestScrollHandler()
    {
        var view = Box("view", 0, 0, 400, 400);
        view.AttachComponent<DragLog>();
        // Lies under the pointer without a handler, so the wheel event has to climb to view.
        Box("child", 0, 0, 100, 100, parent: view);
        Frames(1);

        InputQueue.Enqueue(RawInput.Scroll(new Vector2(10, 10), new Vector2(0, 1)));
        Frames(1);

        Assert.Equal(["view:scroll"], EventLog.Entries);
    }

    [Fact]
    public void ADestroyedPressedObjectGetsNothingMore()
    {
        var b = Box("b", 0, 0, 100, 100);
        b.AttachComponent<ClickLog>();
        Frames(1);

        Down(10, 10);
        Frames(1);
        EngineObject.Destroy(b);
        // Lets a frame pass with the object gone, so that the release finds nothing left to
        // notify.
        Frames(1);
        Up(10, 10);
        Frames(1);

        Assert.Equal(["b:down"], EventLog.Entries);
    }

    /// <summary>
    /// Handles clicks alone, so no press handler exists for the router to find.
    /// </summary>
    private sealed class ClickOnly : Component, IClickTarget
    {
        public void OnPointerClick(PointerEvent eventData) => EventLog.Add(this, "click", eventData);
    }
}
