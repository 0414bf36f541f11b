using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rectangle, tinted by its colour. Vertices carry
/// the sprite's texture coordinates first and the position inside the rectangle (0..1 from the bottom-left
/// corner) second, which mask shaders such as the hole mask read.
/// </summary>
public class Image : MaskedVisual
{
    private Sprite? sprite;
    private ImageType type;
    private bool fillMiddle = true;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
            {
                return;
            }

            sprite = value;
            MarkMeshChanged();
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            if (type == value)
            {
                return;
            }

            type = value;
            MarkMeshChanged();
        }
    }

    /// <summary>Whether a sliced image draws its centre patch.</summary>
    public bool FillMiddle
    {
        get => fillMiddle;
        set
        {
            if (fillMiddle == value)
            {
                return;
            }

            fillMiddle = value;
            MarkMeshChanged();
        }
    }

    /// <summary>The sprite's texture, else the material's, else white.</summary>
    public override Texture BaseTexture
    {
        get
        {
            if (sprite is not null && !sprite.IsDestroyed && !sprite.Texture.IsDestroyed)
            {
                return sprite.Texture;
            }

            return base.BaseTexture;
        }
    }

    /// <summary>Canvas units per sprite texel (100 texels per unit is one unit per texel).</summary>
    public float UnitsPerTexel => sprite is null ? 1f : 100f / sprite.PixelScale;

    /// <summary>Sizes the rectangle to the sprite's texels.</summary>
    public void FitToSprite()
    {
        if (sprite is null || UIRect is not { } rt)
        {
            return;
        }

        var k = UnitsPerTexel;
        rt.AnchorHigh = rt.AnchorLow;
        rt.Extent = new Vector2(sprite.Rect.Width * k, sprite.Rect.Height * k);
    }

    protected override void BuildMesh(MeshBuilder vh)
    {
        vh.Clear();
        if (UIRect is not { } rt)
        {
            return;
        }

        var r = rt.Rect;
        Color8 c = Color;
        var uv = sprite is null ? new Vector4(0, 0, 1, 1) : sprite.OuterUv;
        if (type == ImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            AddSliced(vh, r, c, uv);
            return;
        }

        AddPatch(vh, r, c, r.MinX, r.MinY, r.MaxX, r.MaxY, uv.X, uv.Y, uv.Z, uv.W);
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Image)source;
        sprite = s.sprite;
        type = s.type;
        fillMiddle = s.fillMiddle;
    }

    private static void AddPatch(MeshBuilder vh, Rect r, Color8 c, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        var w = r.Width != 0 ? 1f / r.Width : 0f;
        var h = r.Height != 0 ? 1f / r.Height : 0f;
        vh.AddQuad(
            Vertex(x0, y0, u0, v0),
            Vertex(x0, y1, u0, v1),
            Vertex(x1, y1, u1, v1),
            Vertex(x1, y0, u1, v0));

        MeshVertex Vertex(float x, float y, float u, float v) => new(new Vector3(x, y, 0f), c, new Vector2(u, v))
        {
            Uv1 = new Vector2((x - r.MinX) * w, (y - r.MinY) * h),
        };
    }

    private void AddSliced(MeshBuilder vh, Rect r, Color8 c, Vector4 uv)
    {
        var s = sprite!;
        var border = s.Border;
        var k = UnitsPerTexel;

        // Border sizes in units; when the rectangle is smaller than both borders, they shrink in proportion.
        var left = border.X * k;
        var right = border.Z * k;
        var bottom = border.Y * k;
        var top = border.W * k;
        if (left + right > r.Width && left + right > 0)
        {
            var f = r.Width / (left + right);
            left *= f;
            right *= f;
        }

        if (bottom + top > r.Height && bottom + top > 0)
        {
            var f = r.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }

        Span<float> xs = [r.MinX, r.MinX + left, r.MaxX - right, r.MaxX];
        Span<float> ys = [r.MinY, r.MinY + bottom, r.MaxY - top, r.MaxY];
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        Span<float> us = [uv.X, uv.X + (border.X / tw), uv.Z - (border.Z / tw), uv.Z];
        Span<float> vs = [uv.Y, uv.Y + (border.Y / th), uv.W - (border.W / th), uv.W];
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (!fillMiddle && xi == 1 && yi == 1)
                {
                    continue;
                }

                AddPatch(vh, r, c, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi], us[xi + 1], vs[yi + 1]);
            }
        }
    }
}
