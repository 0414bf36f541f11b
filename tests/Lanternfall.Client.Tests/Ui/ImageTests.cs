using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

public sealed class ImageTests : EffectsFixture
{
    private UIImage Overlay(float w, float h, Action<SceneObject>? before = null)
    {
        var go = Place("overlay", 360, 640, w, h);
        before?.Invoke(go);
        var image = go.AttachComponent<UIImage>();
        image.Material = new Material(Shader.Find(Shader.HoleMaskName)!);
        return image;
    }

    private static int Holes(Texture mask) => mask.Pixels.Count(static a => a == 0);

    [Fact]
    public void TheMaskOfA400By300ImageWithACentredHoleIsCutAtTexels150To249And125To174()
    {
        var image = Overlay(400, 300);
        image.setHollws([new Rect(0, 0, 100, 50)]);
        var mask = image.HollowMask!;
        Assert.Same(mask, image.DrawMaterial.GetTexture(Material.HollowTexProperty));
        Assert.Equal((400, 300, TextureFormat.Alpha8), (mask.Width, mask.Height, mask.Format));
        Assert.Equal(100 * 50, Holes(mask));
        Assert.Equal((400 * 300) - 5000, mask.Pixels.Count(static a => a == 255));
        Assert.Equal(0, mask.GetPixel(150, 125).A);
        Assert.Equal(0, mask.GetPixel(249, 174).A);
        Assert.Equal(255, mask.GetPixel(149, 125).A);
        Assert.Equal(255, mask.GetPixel(150, 124).A);
        Assert.Equal(255, mask.GetPixel(250, 174).A);
        Assert.Equal(255, mask.GetPixel(249, 175).A);

        // Texel (0, 0) is the bottom-left corner: a hole low and left is cut in the first rows of the array.
        image.setHollws([new Rect(-150, -100, 20, 20)]);
        var low = image.HollowMask!;
        Frames(1);
        Assert.True(mask.IsDestroyed);
        Assert.Equal(400, Holes(low));
        Assert.Equal(0, low.Pixels[(40 * 400) + 40]);
        Assert.Equal(0, low.Pixels[(59 * 400) + 59]);
        Assert.Equal(255, low.Pixels[(60 * 400) + 59]);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0)] // an empty hole
    [InlineData(200f, 0f, 100f, 100f, 50 * 100)] // half of it past the right edge
    [InlineData(-200f, -150f, 100f, 100f, 50 * 50)] // a quarter of it on the bottom-left corner
    [InlineData(500f, 0f, 100f, 100f, 0)] // wholly outside: no mark
    [InlineData(0f, 0f, 1000f, 1000f, 400 * 300)] // bigger than the image
    [InlineData(0f, 0f, -100f, 50f, 0)] // a negative width cuts nothing
    public void Holes_are_clipped_to_the_image(float x, float y, float w, float h, int holes)
    {
        var image = Overlay(400, 300);
        image.setHollws([new Rect(x, y, w, h)]);
        Assert.Equal(holes, Holes(image.HollowMask!));
    }

    [Fact]
    public void AnEmptyListCoversEverythingAndAStretchedOverlayGetsAMaskOfItsOwnSize()
    {
        var image = Overlay(400, 300);
        image.setHollws([]);
        Assert.Equal(0, Holes(image.HollowMask!));

        // A full-screen overlay stretched over its canvas has a size delta of 0 x 0.
        var full = SceneObject.CreateUI("full", Canvas.Placement).AttachComponent<UIImage>();
        var rt = full.UIRect!;
        rt.AnchorLow = Vector2.Zero;
        rt.AnchorHigh = Vector2.One;
        rt.Extent = Vector2.Zero;
        Frames(1);
        full.setHollws([new Rect(0, 0, 100, 100)]);
        var mask = full.HollowMask!;
        Assert.Equal((720, 1280), (mask.Width, mask.Height));
        Assert.Equal(0, mask.GetPixel(310, 590).A);
        Assert.Equal(100 * 100, Holes(mask));
    }

    // A square of 200 x 200 centred at the screen's centre (360, 640), as its collider's points.
    [Theory]
    [InlineData(360f, 640f, true)] // the centre: the ray from the far point runs through the corner (-100, -100)
    [InlineData(380f, 660f, true)] // on the same diagonal
    [InlineData(300f, 700f, true)]
    [InlineData(459f, 739f, true)]
    [InlineData(461f, 640f, false)] // just right of it
    [InlineData(360f, 500f, false)] // below it, still inside the image
    [InlineData(250f, 530f, false)] // below-left of it, on its diagonal
    public void With_a_polygon_only_touches_inside_it_hit(float x, float y, bool hits)
    {
        var image = Overlay(400, 400, go => go.AttachComponent<HitPolygon>().Points =
            [new(-100, -100), new(100, -100), new(100, 100), new(-100, 100)]);
        Frames(1);
        Assert.Equal(hits, image.IsRaycastLocationValid(new Vector2(x, y)));
    }

    [Fact]
    public void AColliderWithoutPointsTakesNoTouches()
    {
        var image = Overlay(400, 400, go => go.AttachComponent<HitPolygon>().Points = []);
        Frames(1);
        Assert.False(image.IsRaycastLocationValid(new Vector2(360, 640)));
        image.FindComponent<HitPolygon>()!.OutlineTotal = 0;
        Assert.False(image.IsRaycastLocationValid(new Vector2(360, 640)));
    }

    [Fact]
    public void TheCrossingTestIsStrict()
    {
        Assert.True(UIImage.intersectLine(new(0, 0), new(10, 10), new(0, 10), new(10, 0)));
        Assert.False(UIImage.intersectLine(new(0, 0), new(10, 10), new(10, 10), new(20, 0))); // touching at an end
        Assert.False(UIImage.intersectLine(new(0, 0), new(10, 10), new(5, 5), new(20, 20))); // collinear
        Assert.False(UIImage.intersectLine(new(0, 0), new(10, 0), new(0, 1), new(10, 1))); // parallel
    }

    [Fact]
    public void ATutorialOverlayBlocksTouchesExceptThroughThePolygonHoleToTheButtonBehind()
    {
        var clicks = 0;
        var hidden = 0;
        var buttonGo = Place("button", 360, 400, 160, 80);
        buttonGo.AttachComponent<Image>();
        buttonGo.AttachComponent<Button>().OnClick.Listen(() => clicks++);
        var otherGo = Place("other", 360, 900, 160, 80);
        otherGo.AttachComponent<Image>();
        otherGo.AttachComponent<Button>().OnClick.Listen(() => hidden++);

        // The overlay covers the screen; its hit region is the screen with a keyhole around the button.
        var overlay = Overlay(720, 1280, go => go.AttachComponent<HitPolygon>().Points =
        [
            new(-360, -640), new(360, -640), new(360, 640), new(-360, 640), new(-360, -640),
            new(-90, -285), new(90, -285), new(90, -195), new(-90, -195), new(-90, -285),
        ]);
        overlay.setHollws([new Rect(0, -240, 180, 90)]);
        Frames(1);

        Tap(new Vector2(360, 400));
        Tap(new Vector2(300, 420));
        Assert.Equal(2, clicks);

        // Elsewhere the overlay takes the touch: the other button stays untouched.
        Tap(new Vector2(360, 900));
        Tap(new Vector2(100, 100));
        Assert.Equal((2, 0), (clicks, hidden));

        // Without the collider the overlay hits like any image, holes or not, and hides the button too.
        EngineObject.DestroyAtOnce(overlay.FindComponent<HitPolygon>());
        Tap(new Vector2(360, 400));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ScriptsCutHolesWithRectObjectsOrTablesAndAskTheHitTest()
    {
        var image = Overlay(400, 300, go => go.AttachComponent<HitPolygon>().Points = [new(-10, -10), new(10, -10), new(0, 10)]);
        Frames(1);
        Lua.SetGlobal("img", image);
        var r = Lua.DoString("""
            img:setHollws({ { x = 0, y = 0, width = 100, height = 50 }, img.placement.rect })
            return img:IsRaycastLocationValid(Vector2.New(360, 640), nil), img:IsRaycastLocationValid(Vector2.New(360, 700), nil)
            """);
        Assert.Equal([true, false], r);

        // The second hole is the image's own rectangle, centred at (-200, -150): it cuts the bottom-left quarter.
        var mask = image.HollowMask!;
        Assert.Equal(0, mask.GetPixel(0, 0).A);
        Assert.Equal(255, mask.GetPixel(399, 299).A);
        Assert.Equal(0, mask.GetPixel(199, 149).A);

        var e = Assert.Throws<Lanternfall.Lua.LuaException>(() => Lua.DoString("img:setHollws({ 5 })"));
        Assert.Contains("Hole 1 is not a rectangle", e.Message);
    }
}
