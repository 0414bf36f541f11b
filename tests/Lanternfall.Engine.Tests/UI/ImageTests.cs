/*
 * Checks the mesh that an Image builds for a plain and for a sliced sprite, through its vertex
 * positions, texture coordinates and counts. Make puts the pivot at zero, so the positions run
 * from zero to the extent. The mesh is read after RebuildIfDirty, which is called again after each
 * change to the image or its rectangle.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class ImageTests : EngineFixture
{
    private static Image Make(Vector2 size)
    {
        var go = SceneObject.CreateUI("img");
        var rt = (UIRect)go.Placement;
        rt.Pivot = Vector2.Zero;
        rt.Extent = size;
        return go.AttachComponent<Image>();
    }

    [Fact]
    public void SimpleImageMapsTheSpriteRectangleOverItsOwn()
    {
        var tex = new Texture(100, 50);
        var image = Make(new Vector2(200f, 80f));
        image.Sprite = Sprite.Cut(tex, new Rect(10, 5, 40, 20), new Vector2(0.5f, 0.5f));
        image.RebuildIfDirty();
        var v = image.Mesh.Vertices.ToArray();
        Assert.Equal(4, v.Length);
        Assert.Equal(6, image.Mesh.CurrentIndexCount);
        var corner = v.Single(x => x.Position == new Vector3(200f, 80f, 0f));
        // Uv0 is the sprite's rectangle over the texture size: (10 + 40) / 100 and (5 + 20) / 50
        // both give 0.5 here, and 10 / 100 and 5 / 50 give the 0.1 of the near corner.
        Assert.Equal(new Vector2(0.5f, 0.5f), corner.Uv0);
        Assert.Equal(new Vector2(1f, 1f), corner.Uv1);
        Assert.Equal(new Vector2(0.1f, 0.1f), v.Single(x => x.Position == Vector3.Zero).Uv0);
        Assert.Same(tex, image.BaseTexture);

        image.FitToSprite();
        Assert.Equal(new Vector2(40f, 20f), ((UIRect)image.Placement).Extent);
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAndCanLeaveTheCentreOut()
    {
        var tex = new Texture(30, 30);
        var image = Make(new Vector2(300f, 100f));
        image.Sprite = Sprite.Cut(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        image.RebuildIfDirty();
        Assert.Equal(9 * 4, image.Mesh.CurrentVertCount);
        // The nine cells do not share vertices, so Distinct is what reduces the 36 positions to
        // the four column edges.
        var xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 290f, 300f], xs);
        var us = image.Mesh.Vertices.ToArray().Select(v => v.Uv0.X).Distinct().Order().ToArray();
        Assert.Equal(1f / 3f, us[1], 5);

        image.FillMiddle = false;
        image.RebuildIfDirty();
        Assert.Equal(8 * 4, image.Mesh.CurrentVertCount);

        // Smaller than its borders: they shrink together.
        ((UIRect)image.Placement).Extent = new Vector2(10f, 100f);
        image.RebuildIfDirty();
        // Two borders of 10 need 20 but the width is 10, so each is halved to 5 and the middle
        // column has no width left.
        Assert.Equal([0f, 5f, 10f], image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray());
    }
}
