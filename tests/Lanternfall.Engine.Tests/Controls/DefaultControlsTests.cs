using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Controls;

/// <summary>The ready-made controls work under real presses, as code-built screens use them.</summary>
public sealed class DefaultControlsTests : UIFixture
{
    [Fact]
    public void ReadyMadeButtonClicksAndShowsItsLabel()
    {
        var button = ControlKit.CreateButton(Canvas.Placement, "Enter", "进入游戏");
        var clicks = 0;
        button.OnClick.Listen(() => clicks++);
        Frames(1);

        // The canvas is the 720 x 1280 screen and the 240 x 80 button sits at its centre.
        Tap(360, 640);
        Tap(360 + 119, 640 + 39);
        Tap(360 + 121, 640);

        Assert.Equal(2, clicks);
        var label = button.SceneObject.FindComponentBelow<Lanternfall.Engine.Text>()!;
        Assert.Equal("进入游戏", label.Value);
        Assert.True(label.Mesh.CurrentVertCount > 0);
    }

    [Fact]
    public void ReadyMadeSliderToggleAndFieldTakeInput()
    {
        var slider = ControlKit.CreateSlider(Canvas.Placement);
        Rect(slider.SceneObject).AnchorOffset = new Vector2(0, 300);
        var toggle = ControlKit.CreateToggle(Canvas.Placement);
        Rect(toggle.SceneObject).AnchorOffset = new Vector2(0, 0);
        var field = ControlKit.CreateTextEntry(Canvas.Placement, placeholder: "名字");
        Rect(field.SceneObject).AnchorOffset = new Vector2(0, -300);
        Frames(1);

        // The slider's handle area runs from x = 180 to 540 on the 720-wide screen (400 wide, inset by 20).
        Tap(360, 940);
        Assert.Equal(0.5f, slider.Value, 2);

        Tap(230, 640); // on the toggle's box at its left end
        Assert.True(toggle.Ticked);

        Tap(360, 340);
        InputQueue.EnqueueText("阿狸");
        Frames(1);
        Assert.Equal("阿狸", field.Text);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void ReadyMadeScrollViewScrollsItsContent()
    {
        var scroll = ControlKit.CreateScrollView(Canvas.Placement);
        scroll.Inertia = false;
        Frames(1);
        var before = scroll.Content!.AnchorOffset.Y;

        DragGesture(360, 500, 360, 700);

        Assert.Equal(before + 200, scroll.Content.AnchorOffset.Y, 1);
    }
}
