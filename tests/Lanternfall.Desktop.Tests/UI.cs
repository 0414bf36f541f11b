using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>Builds UI for the window tests, placed in draw-list pixels (origin top-left, y down).</summary>
internal static class UI
{
    public static SceneObject Canvas(int drawOrder = 0)
    {
        var go = SceneObject.CreateUI("Canvas");
        go.AttachComponent<Canvas>().DrawOrder = drawOrder;
        return go;
    }

    /// <summary>Places a UI object by its top-left corner, in pixels from its parent's top-left corner.</summary>
    public static T Add<T>(Placement parent, string name, float x, float y, float width, float height)
        where T : Component, new()
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = rt.AnchorHigh = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.Extent = new Vector2(width, height);
        rt.AnchorOffset = new Vector2(x, -y);
        return go.AttachComponent<T>();
    }

    public static Image Image(Placement parent, float x, float y, float width, float height, Color color, Sprite? sprite = null)
    {
        var image = Add<Image>(parent, "Image", x, y, width, height);
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A texture of solid blocks, one colour per quadrant: bottom-left, bottom-right, top-left, top-right.</summary>
    public static Texture Quadrants(int size, Color8 bottomLeft, Color8 bottomRight, Color8 topLeft, Color8 topRight)
    {
        var t = new Texture(size, size, TextureFormat.Rgba32, "quadrants") { FilterMode = FilterMode.Point };
        var h = size / 2;
        t.FillBlock(new PixelRect(0, 0, h, h), bottomLeft);
        t.FillBlock(new PixelRect(h, 0, size - h, h), bottomRight);
        t.FillBlock(new PixelRect(0, h, h, size - h), topLeft);
        t.FillBlock(new PixelRect(h, h, size - h, size - h), topRight);
        t.Upload();
        return t;
    }
}
