using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A rectangle of a texture to draw, with a pivot, a pixels-per-unit scale and an optional border (left,
/// bottom, right, top, in texels) that keeps the corners unstretched when drawn sliced.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelScale, Vector4 border, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelScale = pixelScale;
        Border = border;
        Name = name;
    }

    public Texture Texture { get; }

    /// <summary>The sprite's texels in its texture, from the bottom-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>From 0 to 1 over the rectangle.</summary>
    public Vector2 Pivot { get; }

    public float PixelScale { get; }

    /// <summary>Left, bottom, right and top border widths in texels.</summary>
    public Vector4 Border { get; }

    /// <summary>The rectangle in texture coordinates: (u0, v0, u1, v1).</summary>
    public Vector4 OuterUv => new(
        Rect.X / Texture.Width,
        Rect.Y / Texture.Height,
        Rect.MaxX / Texture.Width,
        Rect.MaxY / Texture.Height);

    public static Sprite Cut(Texture texture, Rect rect, Vector2 pivot, float pixelScale = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.MaxX > texture.Width || rect.MaxY > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} does not lie inside the {texture.Width} x {texture.Height} texture '{texture.Name}'.");
        }

        return new Sprite(texture, rect, pivot, pixelScale <= 0 ? 100f : pixelScale, border, name ?? texture.Name);
    }

    /// <summary>A sprite of the whole texture, pivot at the centre.</summary>
    public static Sprite Cut(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Cut(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
