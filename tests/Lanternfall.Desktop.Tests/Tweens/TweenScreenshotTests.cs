/*
 * Steps two one-second tweens to their midpoint by hand, then freezes the clock while a real
 * window draws and saves the picture, so both the tweened offset and the drawn pixels can be
 * checked.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests.Tweens;

public sealed class TweenScreenshotTests : DesktopFixture
{
    [Fact]
    public void AGlideHalfwayDrawsTheImageHalfwayAlongInItsHalfwayColour()
    {
        var canvas = UI.Canvas().Placement;
        var image = UI.Image(canvas, 0, 100, 100, 100, new Color(1f, 0f, 0f, 1f));
        var rect = (UIRect)image.Placement;
        Tweening.Runner.AnimateAnchorOffset(rect, new Vector2(300f, -100f), 1f).WithEase(EaseCurve.Linear);
        Tweening.Runner.AnimateColor(image, new Color(0f, 0f, 1f, 1f), 1f).WithEase(EaseCurve.Linear);

        // Half the glides' time at a fixed step, then time stands still while the window draws.
        for (var i = 0; i < 5; i++)
        {
            EngineLoop.Tick(0.1f);
        }

        // At rate 0 the host's three frames add no tween time, so the image stays at 150.
        Time.ClockRate = 0f;
        var path = FileInData("tween.png");
        new DesktopHost(Fast(3, path)).Run();
        var png = ReadPng(path);

        Assert.Equal(new Vector2(150f, -100f), rect.AnchorOffset);
        // The image now spans x 150 to 250: 200 is its centre, 50 lies where it started and 300 is
        // past its right edge. Each channel is half of 255, about 127.
        var middle = PixelAt(png, 200, 150);
        Assert.InRange(middle.R, 120, 135);
        Assert.Equal(0, middle.G);
        Assert.InRange(middle.B, 120, 135);
        Assert.NotEqual(middle, PixelAt(png, 50, 150));
        Assert.NotEqual(middle, PixelAt(png, 300, 150));
    }
}
