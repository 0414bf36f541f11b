/*
 * Checks how CanvasFit turns a screen size into a canvas scale and how a root canvas then covers
 * the screen. The first test calls ComputeScaleFactor directly, while the second goes through
 * Screen.SetResolution and UiSystem.Rebuild and reads the laid-out result. The expected numbers
 * rest on a reference size of 720 × 1280 units.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class CanvasFitTests : EngineFixture
{
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1080, 1920, 1f, 1.5f)]
    [InlineData(1536, 2048, 0f, 2.1333334f)] // an iPad-shaped screen fitted by width
    [InlineData(1536, 2048, 1f, 1.6f)] // ... and by height
    [InlineData(1440, 1280, 0.5f, 1.4142135f)] // halfway on the log scale: sqrt(2 × 1)
    public void Match_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        var go = SceneObject.CreateUi("canvas");
        var scaler = go.AddComponent<CanvasFit>();
        scaler.MatchWidthOrHeight = match;
        // For 1536 × 2048 the width ratio is 1536 / 720 = 2.1333 and the height ratio 2048 / 1280
        // = 1.6; a match of 0 takes the first and 1 the second.
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("plain")]
    [InlineData("ui")]
    public void RootCanvasCoversTheScreenInReferenceUnits(string parentKind)
    {
        Screen.SetResolution(1080, 1920, true);

        // A root canvas covers the screen also when it hangs under an object that is no canvas (a kept UI root, say).
        var holder = parentKind switch
        {
            "plain" => new SceneObject("root", null).Transform,
            "ui" => SceneObject.CreateUi("root").Transform,
            _ => null,
        };
        // The offset must not show in the world corners below; a canvas placed relative to its
        // holder would start at (-30, 45).
        holder?.LocalPosition = new Vector3(-30f, 45f, 0f);
        var go = SceneObject.CreateUi("canvas", holder);
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasFit>();
        var child = (UIRect)SceneObject.CreateUi("full", go.Transform).Transform;
        // Stretched to all four sides with no size of its own, the child reports the canvas's
        // size: 1080 / 1.5 = 720 units by 1920 / 1.5 = 1280.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        UiSystem.Rebuild();

        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(720f, 1280f), child.Rect.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(new Vector3(0f, 0f, 0f), c[0]);
        Assert.Equal(new Vector3(1080f, 1920f, 0f), c[2]);
    }
}
