/*
 * Checks how CanvasFit turns a screen size into a scale and how a root canvas then covers the
 * screen. The first test calls the calculation directly; the second builds a small hierarchy, runs
 * UISystem.Rebuild and reads the layout back.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class CanvasFitTests : EngineFixture
{
    /// <summary>
    /// The reference size is 720 × 1280. The result is the width ratio to the power 1 - match times
    /// the height ratio to the power match, so 1536 × 2048 gives 1536 / 720 = 2.1333 at 0 and 2048
    /// / 1280 = 1.6 at 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1080, 1920, 1f, 1.5f)]
    [InlineData(1536, 2048, 0f, 2.1333334f)] // an iPad-shaped screen fitted by width
    [InlineData(1536, 2048, 1f, 1.6f)] // ... and by height
    [InlineData(1440, 1280, 0.5f, 1.4142135f)] // halfway on the log scale: sqrt(2 × 1)
    public void Match_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        var go = SceneObject.CreateUI("canvas");
        var scaler = go.AttachComponent<CanvasFit>();
        scaler.HeightWeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("plain")]
    [InlineData("ui")]
    public void RootCanvasCoversTheScreenInReferenceUnits(string parentKind)
    {
        Screen.SetSize(1080, 1920, true);

        // A root canvas covers the screen also when it hangs under an object that is no canvas (a kept UI root, say).
        var holder = parentKind switch
        {
            "plain" => new SceneObject("root", null).Placement,
            "ui" => SceneObject.CreateUI("root").Placement,
            _ => null,
        };
        // Moves the parent off the origin. The corners asserted below still start at zero, so a
        // root canvas must not take over this offset.
        holder?.PositionInParent = new Vector3(-30f, 45f, 0f);
        var go = SceneObject.CreateUI("canvas", holder);
        var canvas = go.AttachComponent<Canvas>();
        go.AttachComponent<CanvasFit>();
        var child = (UIRect)SceneObject.CreateUI("full", go.Placement).Placement;
        // Anchors at both extremes with no extra extent make the child exactly as large as the
        // canvas, so its rectangle stands for the canvas area.
        child.AnchorLow = Vector2.Zero;
        child.AnchorHigh = Vector2.One;
        child.Extent = Vector2.Zero;
        UISystem.Rebuild();

        Assert.Equal(1.5f, canvas.Zoom, 4);
        // The child measures 720 × 1280 in canvas units while its world corners span 1080 × 1920
        // pixels: the zoom of 1.5 lies between the two.
        Assert.Equal(new Vector2(720f, 1280f), child.Rect.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        child.WorldCorners(c);
        Assert.Equal(new Vector3(0f, 0f, 0f), c[0]);
        Assert.Equal(new Vector3(1080f, 1920f, 0f), c[2]);
    }
}
