/*
 * Exercises Button through simulated pointer input: who hears a click, when no click may come, and
 * how selection and the event system follow. Most tests place a button over the square from (0, 0)
 * to (100, 100), attach listeners that record calls, run a frame and tap at (50, 50). Press is
 * called directly in one test to compare clicks made from code with those from a pointer.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Controls;

public sealed class ButtonTests : UiFixture
{
    [Fact]
    public void ClickRaisesEveryListenerAndRemoveAllDropsThemAtOnce()
    {
        var button = Box("b", 0, 0, 100, 100).AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => calls.Add("second"));
        Frames(1);

        Tap(50, 50);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(button.SceneObject, Events.CurrentSelected);

        button.OnClick.RemoveAllListeners();
        Tap(50, 50);
        // The list still holds the two calls of the first tap, so the second tap reached nobody.
        Assert.Equal(2, calls.Count);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void AListenerRemovedOrAddedDuringTheClickCountsFromTheNextClick()
    {
        var button = Box("b", 0, 0, 100, 100).AddComponent<Button>();
        var calls = new List<string>();
        // Declared ahead of first because that lambda captures the variable; it is assigned before
        // any click runs the lambda.
        Action? second = null;
        Action first = () =>
        {
            calls.Add("first");
            button.OnClick.RemoveListener(second!);
            button.OnClick.AddListener(() => calls.Add("late"));
        };
        second = () => calls.Add("second");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(second);
        Frames(1);

        Tap(50, 50);
        // By now first has already removed second and added a new listener, yet the click still
        // reaches exactly those that were registered when it began.
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        // Without this, first would run again and add another "late" listener; what remains is the
        // one added during the first click.
        button.OnClick.RemoveListener(first);
        Tap(50, 50);
        Assert.Equal(["late"], calls);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below, so a new name needs its own case
    /// there to press anything.
    /// </summary>
    public static TheoryData<string> Blocked => new() { "own flag", "group not interactable", "right button", "released elsewhere" };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void NoClickWhenTheButtonMayNotReact(string why)
    {
        // The group is added to this parent and not to the button, so that case shows the flag
        // reaching down to children.
        var holder = Box("holder", 0, 0, 400, 400, graphic: false);
        var button = Box("b", 0, 0, 100, 100, parent: holder).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(1);

        switch (why)
        {
            case "own flag":
                button.Interactable = false;
                Tap(50, 50);
                break;
            case "group not interactable":
                holder.AddComponent<CanvasGroup>().Interactable = false;
                Tap(50, 50);
                break;
            case "right button":
                Down(50, 50, PointerId.MouseRight);
                Up(50, 50, PointerId.MouseRight);
                Frames(1);
                break;
            case "released elsewhere":
                // Pressed on the button but released at (300, 300), which is outside the button
                // and still inside the holder.
                Down(50, 50);
                Up(300, 300);
                Frames(1);
                break;
        }

        Assert.Equal(0, clicks);
        // An ignored or abandoned press must not leave the button looking held down either.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressFromCodeHonoursInteractableAndCopiesStartWithoutListeners()
    {
        var button = Box("b", 0, 0, 100, 100).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Press();
        button.Interactable = false;
        button.Press();
        // Only the first Press counts; the second came after Interactable was turned off.
        Assert.Equal(1, clicks);

        var copy = EngineObject.Copy(button, Canvas.Transform);
        // The copy takes over the flag's current value but none of the listeners, and its target
        // graphic is its own and not the source's.
        Assert.False(copy.Interactable);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(copy.GetComponent<Graphic>(), copy.TargetGraphic);
    }

    [Fact]
    public void PressingElsewhereEndsTheSelection()
    {
        var button = Box("b", 0, 0, 100, 100).AddComponent<Button>();
        // Gives the second tap something other than the button to land on, as it spans 200 to 300
        // both ways.
        Box("blank", 200, 200, 100, 100);
        Frames(1);

        Tap(50, 50);
        Assert.True(button.IsSelected);
        Tap(250, 250);
        Assert.False(button.IsSelected);
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void TheFirstControlBringsAnEventSystemWhenThereIsNone()
    {
        // The fixture's own event system has to be gone at once, so that the button is created
        // while there is none.
        EngineObject.DestroyImmediate(Events.SceneObject);
        Assert.Null(EventSystem.Current);

        var button = Box("b", 0, 0, 100, 100).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.NotNull(EventSystem.Current);
        Assert.True(EventSystem.Current!.SceneObject.IsPersistent);
        Frames(1);

        Tap(50, 50);
        Assert.Equal(1, clicks);
    }
}
