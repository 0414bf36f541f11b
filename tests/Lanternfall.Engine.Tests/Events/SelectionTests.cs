/*
 * Checks how the focused object changes, through presses and through SetSelected, and what the
 * objects losing and gaining it are told. The press tests read the order of events from EventLog,
 * while the others look at the router's Focused and at the engine's log.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

public sealed class SelectionTests : UIFixture
{
    public SelectionTests() => EventLog.Clear();

    [Fact]
    public void APressMovesTheSelectionAndTheSelectedObjectIsUpdatedEveryFrame()
    {
        var a = Box("a", 0, 0, 100, 100).AttachComponent<ClickLog>();
        a.SelectOnDown = true;
        a.LogUpdateSelected = true;
        var b = Box("b", 200, 0, 100, 100).AttachComponent<ClickLog>();
        b.SelectOnDown = true;
        Box("blank", 400, 0, 100, 100);
        Frames(1);

        Tap(50, 50);
        Frames(1);
        // One update comes from the frame of the tap, after the click, and one from the extra
        // frame.
        Assert.Equal(["a:down", "a:select", "a:up", "a:click", "a:update", "a:update"], EventLog.Entries);

        EventLog.Clear();
        Tap(250, 50);
        // The blur comes before b:down because the press clears the old focus first. No update of
        // a follows, and b's are not logged since its switch is off.
        Assert.Equal(["a:deselect", "b:down", "b:select", "b:up", "b:click"], EventLog.Entries);
        Assert.Equal(b.SceneObject, Events.Focused);

        // A press on something that is not control ends the selection before anything else happens.
        EventLog.Clear();
        Tap(450, 50);
        Assert.Equal(["b:deselect"], EventLog.Entries);
        Assert.Null(Events.Focused);
    }

    [Fact]
    public void SelectingFromInsideASelectionHandlerIsRefusedWithAnError()
    {
        var a = Box("a", 0, 0, 100, 100).AttachComponent<Reselecting>();
        var b = Box("b", 200, 0, 100, 100);

        a.Other = b;
        Events.SetSelected(a.SceneObject);

        // The refused change leaves the focus with a, whose selection was in progress.
        Assert.Equal(a.SceneObject, Events.Focused);
        Assert.Contains(Logged, m => m.Type == LogType.Error && m.Message.Contains("while a selection is being made"));
    }

    [Fact]
    public void ADestroyedSelectedObjectIsNoLongerSelected()
    {
        var a = Box("a", 0, 0, 100, 100);
        Events.SetSelected(a);
        EngineObject.Destroy(a);
        Frames(1);

        Assert.Null(Events.Focused);
    }

    private sealed class Reselecting : Component, IFocusTarget
    {
        public SceneObject? Other { get; set; }

        /// <summary>
        /// Runs inside the SetSelected call that is giving this object the focus, which makes the
        /// assignment a nested selection.
        /// </summary>
        public void OnFocus(RoutedEvent eventData) => eventData.Focused = Other;
    }
}
