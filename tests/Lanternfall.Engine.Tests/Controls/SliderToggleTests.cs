using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Controls;

public sealed class SliderToggleTests : UIFixture
{
    [Fact]
    public void SliderKeepsItsValueInRangeAndReportsOnlyChanges()
    {
        var slider = Box("s", 0, 0, 200, 20).AttachComponent<Slider>();
        var seen = new List<float>();
        slider.OnChange.Listen(seen.Add);

        slider.MaxValue = 10;
        slider.Value = 4.4f;
        slider.Value = 4.4f;
        slider.Value = 25;
        slider.Value = float.NaN;
        slider.WholeSteps = true;
        slider.Value = 3.6f;
        slider.MaxValue = 2; // the range shrinks under the value: it follows, and says so
        slider.SetValueQuietly(1);
        slider.MinValue = 0;

        Assert.Equal([4.4f, 10f, 4f, 2f], seen);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(0.5f, slider.Fraction);

        // An empty range reads as 0 of the way, as a progress bar at 0 of 0 should.
        slider.MaxValue = 0;
        Assert.Equal(0f, slider.Fraction);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150f, 10f, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 150f, 10f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 10f, 50f, 0.25f)]
    public void PressingTheTrackMovesTheValueThereAndDraggingFollows(SliderDirection direction, float x, float y, float expected)
    {
        var (slider, fill, handle) = MakeSlider(direction);
        Frames(1);

        Down(x, y);
        Frames(1);
        Assert.Equal(expected, slider.Fraction, 3);

        var axis = direction == SliderDirection.BottomToTop ? 1 : 0;
        Assert.Equal(direction == SliderDirection.RightToLeft ? 1 - expected : expected, axis == 0 ? handle.AnchorLow.X : handle.AnchorLow.Y, 3);
        Assert.Equal(direction == SliderDirection.RightToLeft ? 1f : expected, axis == 0 ? fill.AnchorHigh.X : fill.AnchorHigh.Y, 3);

        // The slider follows from the first pixel: no drag threshold, and past the end it stops at the end.
        Move(x + 1, y + 1);
        Move(1000, 1000);
        Up(1000, 1000);
        Frames(1);
        Assert.Equal(direction == SliderDirection.RightToLeft ? 0f : 1f, slider.Fraction, 3);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        var (slider, _, _) = MakeSlider(SliderDirection.LeftToRight);
        slider.Fraction = 0.5f;
        Frames(2);

        // The handle (20 wide) is centred on x = 100; take it 6 to the right of its centre and move 20 right.
        Down(106, 10);
        Frames(1);
        Assert.Equal(0.5f, slider.Fraction, 3);
        Move(126, 10);
        Up(126, 10);
        Frames(1);
        Assert.Equal(0.6f, slider.Fraction, 3);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMark()
    {
        var toggle = Box("t", 0, 0, 50, 50).AttachComponent<Toggle>();
        var mark = Box("mark", 10, 10, 30, 30, parent: toggle.SceneObject).FindComponent<Visual>()!;
        toggle.Visual = mark;
        var seen = new List<bool>();
        toggle.OnChange.Listen(seen.Add);
        Assert.False(mark.Enabled);
        Frames(1);

        Tap(5, 5);
        Assert.True(toggle.Ticked);
        Assert.True(mark.Enabled);
        Tap(25, 25); // on the check mark itself, a child: still the toggle
        Assert.False(toggle.Ticked);
        toggle.SetTickedQuietly(true);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void GroupKeepsOneToggleOnAndReportsEachChange()
    {
        var group = Box("group", 0, 0, 300, 100, visual: false).AttachComponent<ToggleSet>();
        var seen = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var t = Box($"t{i}", i * 100, 0, 100, 100, parent: group.SceneObject).AttachComponent<Toggle>();
            t.Group = group;
            var name = t.Name;
            t.OnChange.Listen(on => seen.Add($"{name}={on}"));
            toggles[i] = t;
        }

        Frames(1);
        Tap(50, 50);
        Tap(250, 50);
        Assert.Equal(["t0=True", "t0=False", "t2=True"], seen);

        // The last toggle on cannot be clicked off, unless the group allows it.
        Tap(250, 50);
        Assert.True(toggles[2].Ticked);
        group.AllowNone = true;
        Tap(250, 50);
        Assert.False(toggles[2].Ticked);
        Assert.False(group.AnyTicked());

        toggles[1].Ticked = true;
        group.UntickAll();
        Assert.Empty(group.TickedToggles());
    }

    private (Slider Slider, UIRect Fill, UIRect Handle) MakeSlider(SliderDirection direction)
    {
        // A 200 x 20 track at the origin (20 x 200 for vertical ones) with a fill area and a handle area
        // covering it, as the usual slider layout has them.
        var vertical = direction == SliderDirection.BottomToTop;
        var root = Box("slider", 0, 0, vertical ? 20 : 200, vertical ? 200 : 20);
        var slider = root.AttachComponent<Slider>();
        var fillBox = Box("fill area", 0, 0, vertical ? 20 : 200, vertical ? 200 : 20, parent: root, visual: false);
        var fill = Box("fill", 0, 0, 0, 0, parent: fillBox);
        var fillArea = Rect(fill);
        fillArea.AnchorHigh = Vector2.One;
        var handleArea = Box("handle area", 0, 0, vertical ? 20 : 200, vertical ? 200 : 20, parent: root, visual: false);
        var handle = Box("handle", 0, 0, vertical ? 0 : 20, vertical ? 20 : 0, parent: handleArea);
        var knobArea = Rect(handle);
        knobArea.Pivot = new Vector2(0.5f, 0.5f);
        knobArea.AnchorHigh = vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        knobArea.AnchorOffset = Vector2.Zero;
        slider.Direction = direction;
        slider.FillArea = fillArea;
        slider.KnobArea = knobArea;
        return (slider, fillArea, knobArea);
    }
}
