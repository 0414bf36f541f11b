/*
 * Drives a Button with simulated pointer input and direct calls, and checks when its click
 * listeners run and what state the press leaves behind. The listeners write to a local list or
 * counter, which exposes both their order and the number of calls. Where a test taps, it first
 * builds the boxes and runs a frame, then taps and reads the record. The fixture supplies the
 * canvas, the event system and the input helpers.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Controls;

public sealed class ButtonTests : UIFixture
{
    [Fact]
    public void ClickRaisesEveryListenerAndRemoveAllDropsThemAtOnce()
    {
        var button = Box("b", 0, 0, 100, 100).AttachComponent<Button>();
        var calls = new List<string>();
        button.OnClick.Listen(() => calls.Add("first"));
        button.OnClick.Listen(() => calls.Add("second"));
        Frames(1);

        Tap(50, 50);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(button.SceneObject, Events.Focused);

        button.OnClick.ClearListeners();
        Tap(50, 50);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0, button.OnClick.ListenerTotal);
    }

    [Fact]
    public void AListenerRemovedOrAddedDuringTheClickCountsFromTheNextClick()
    {
        var button = Box("b", 0, 0, 100, 100).AttachComponent<Button>();
        var calls = new List<string>();
        // Declared before it gets its value because the first listener captures the variable; it
        // reads it only when clicked, after the assignment below.
        Action? second = null;
        Action first = () =>
        {
            // Changes the listener list while the event is being raised. The click under way must
            // still run the two listeners it began with, so "second" is recorded although it was
            // just removed, and "late" is not.
            calls.Add("first");
            button.OnClick.Unlisten(second!);
            button.OnClick.Listen(() => calls.Add("late"));
        };
        second = () => calls.Add("second");
        button.OnClick.Listen(first);
        button.OnClick.Listen(second);
        Frames(1);

        Tap(50, 50);
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        // The first click left this listener and one "late" in the list. Without this removal the
        // second tap would record "first" again before "late".
        button.OnClick.Unlisten(first);
        Tap(50, 50);
        Assert.Equal(["late"], calls);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below: a name without one would send no input,
    /// and zero clicks would prove nothing.
    /// </summary>
    public static TheoryData<string> Blocked => new() { "own flag", "group not usable", "right button", "released elsewhere" };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void NoClickWhenTheButtonMayNotReact(string why)
    {
        var holder = Box("holder", 0, 0, 400, 400, visual: false);
        var button = Box("b", 0, 0, 100, 100, parent: holder).AttachComponent<Button>();
        var clicks = 0;
        button.OnClick.Listen(() => clicks++);
        Frames(1);

        switch (why)
        {
            case "own flag":
                button.Usable = false;
                Tap(50, 50);
                break;
            case "group not usable":
                // The group sits on the parent and the button's own flag stays true, so the block
                // has to come from above the button.
                holder.AttachComponent<UIGroup>().Usable = false;
                Tap(50, 50);
                break;
            case "right button":
                Down(50, 50, PointerId.MouseRight);
                Up(50, 50, PointerId.MouseRight);
                Frames(1);
                break;
            case "released elsewhere":
                Down(50, 50);
                // This point is inside the holder but outside the 100 x 100 button, so the press
                // begins on the button and ends off it.
                Up(300, 300);
                Frames(1);
                break;
        }

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressFromCodeHonoursInteractableAndCopiesStartWithoutListeners()
    {
        var button = Box("b", 0, 0, 100, 100).AttachComponent<Button>();
        var clicks = 0;
        button.OnClick.Listen(() => clicks++);
        button.Press();
        button.Usable = false;
        button.Press();
        Assert.Equal(1, clicks);

        // Copied while unusable, so the false flag shows that settings carry over while listeners
        // do not. The copy's target must be its own visual, not the source's.
        var copy = EngineObject.Copy(button, Canvas.Placement);
        Assert.False(copy.Usable);
        Assert.Equal(0, copy.OnClick.ListenerTotal);
        Assert.Equal(copy.FindComponent<Visual>(), copy.TargetVisual);
    }

    [Fact]
    public void PressingElsewhereEndsTheSelection()
    {
        var button = Box("b", 0, 0, 100, 100).AttachComponent<Button>();
        Box("blank", 200, 200, 100, 100);
        Frames(1);

        Tap(50, 50);
        Assert.True(button.IsSelected);
        Tap(250, 250);
        Assert.False(button.IsSelected);
        Assert.Null(Events.Focused);
    }

    [Fact]
    public void TheFirstControlBringsAnEventSystemWhenThereIsNone()
    {
        // Removes the fixture's event system, so from here on the test reads InputRouter.Current
        // instead of Events. The replacement must exist before any frame runs.
        EngineObject.DestroyAtOnce(Events.SceneObject);
        Assert.Null(InputRouter.Current);

        var button = Box("b", 0, 0, 100, 100).AttachComponent<Button>();
        var clicks = 0;
        button.OnClick.Listen(() => clicks++);
        Assert.NotNull(InputRouter.Current);
        Assert.True(InputRouter.Current!.SceneObject.IsPersistent);
        Frames(1);

        Tap(50, 50);
        Assert.Equal(1, clicks);
    }
}
