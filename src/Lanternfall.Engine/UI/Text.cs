using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Draws a string in its rectangle: font, size, style, colour, alignment, line spacing, wrapping and
/// overflow, and (with <see cref="ReadsTags"/>) the tags color, b, i, size and quad. The mesh is built
/// from <see cref="Shaper"/>: the quads of the characters that fit, positions divided by
/// <see cref="PixelScale"/>. A derived widget may override <see cref="BuildMesh"/> and read the
/// generator's per-character vertices and lines itself.
/// </summary>
public class Text : MaskedVisual
{
    private string text = string.Empty;
    private Font? font;
    private int fontSize = 14;
    private TypeStyle typeStyle;
    private float lineSpacing = 1f;
    private bool richText = true;
    private TextAlign alignment;
    private WidthOverflowMode widthOverflow;
    private HeightOverflowMode heightOverflow;
    private TextShaper? generator;
    private TextShaper? layoutGenerator;
    private int builtAtlasVersion = -1;
    private Font? builtFont;
    private float builtScale = -1f;

    /// <summary>The string shown.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text == value)
            {
                return;
            }

            text = value;
            MarkMeshChanged();
        }
    }

    /// <summary>The font; null uses <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => font;
        set => Set(ref font, value);
    }

    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(0, value));
    }

    public TypeStyle TypeStyle
    {
        get => typeStyle;
        set => Set(ref typeStyle, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Whether the engine's tags are read (otherwise they show as written).</summary>
    public bool ReadsTags
    {
        get => richText;
        set => Set(ref richText, value);
    }

    public TextAlign Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public WidthOverflowMode WidthOverflow
    {
        get => widthOverflow;
        set => Set(ref widthOverflow, value);
    }

    public HeightOverflowMode HeightOverflow
    {
        get => heightOverflow;
        set => Set(ref heightOverflow, value);
    }

    /// <summary>Generator units per canvas unit: the canvas's scale factor.</summary>
    public float PixelScale
    {
        get
        {
            var c = Canvas;
            return c is null ? 1f : c.TopCanvas.Zoom;
        }
    }

    /// <summary>The font actually drawn with.</summary>
    public Font FontForRendering => font is not null && !font.IsDestroyed ? font : Font.Default;

    public override Texture BaseTexture => (font is not null && !font.IsDestroyed ? font : Font.DefaultOrNull)?.Atlas ?? Texture.WhiteTexture;

    /// <summary>The generator of the mesh: after a rebuild it holds the layout of <see cref="Value"/>.</summary>
    public TextShaper Shaper => generator ??= new TextShaper();

    /// <summary>A second generator for size queries, so they do not disturb the mesh's layout.</summary>
    public TextShaper MeasureShaper => layoutGenerator ??= new TextShaper();

    /// <summary>The width the text needs without wrapping, in canvas units.</summary>
    public float NaturalWidth => MeasureShaper.GetNaturalWidth(text, GetShapeOptions(Vector2.Zero));

    /// <summary>The height the text needs when wrapped at the rectangle's width, in canvas units.</summary>
    public float NaturalHeight
    {
        get
        {
            var width = UIRect?.Rect.Width ?? 0f;
            return MeasureShaper.GetNaturalHeight(text, GetShapeOptions(new Vector2(width, 0f)));
        }
    }

    /// <summary>The settings this text lays out with, for a rectangle of <paramref name="extents"/>.</summary>
    public TextShapeOptions GetShapeOptions(Vector2 extents) => new()
    {
        Font = FontForRendering,
        FontSize = fontSize,
        TypeStyle = typeStyle,
        Color = Color,
        LineSpacing = lineSpacing,
        RichText = richText,
        TextAlign = alignment,
        WidthOverflow = widthOverflow,
        HeightOverflow = heightOverflow,
        ShapeBounds = extents,
        Pivot = UIRect?.Pivot ?? new Vector2(0.5f, 0.5f),
        Zoom = PixelScale,
    };

    internal override void UpdateGeometryState()
    {
        var f = font is not null && !font.IsDestroyed ? font : Font.DefaultOrNull;
        if (f is null)
        {
            // The font it was built with is gone: drop its glyphs rather than draw them without their atlas.
            if (builtFont is not null)
            {
                MarkMeshChanged();
            }

            return;
        }

        if (!ReferenceEquals(f, builtFont) || f.AtlasVersion != builtAtlasVersion || PixelScale != builtScale)
        {
            MarkMeshChanged();
        }
    }

    /// <summary>Records what the mesh was built against, also when a derived widget built it.</summary>
    internal override void OnRebuilt()
    {
        builtFont = font is not null && !font.IsDestroyed ? font : Font.DefaultOrNull;
        builtScale = PixelScale;
        builtAtlasVersion = builtFont?.AtlasVersion ?? -1;
    }

    protected override void BuildMesh(MeshBuilder vh)
    {
        vh.Clear();
        var ppu = PixelScale;
        if (UIRect is not { } rt || fontSize <= 0 || (font is null && Font.DefaultOrNull is null))
        {
            return;
        }

        var gen = Shaper;
        gen.Populate(text, GetShapeOptions(rt.Rect.Size));
        var verts = gen.Vertices;
        var visible = gen.CharacterCountVisible;
        var inv = 1f / ppu;
        Span<MeshVertex> quad = stackalloc MeshVertex[4];
        for (var c = 0; c < visible; c++)
        {
            var q = verts.Slice(c * 4, 4);

            // Empty quads of markup, spaces and line breaks add nothing visible.
            if (q[0].Position == q[2].Position)
            {
                continue;
            }

            for (var k = 0; k < 4; k++)
            {
                quad[k] = q[k];
                quad[k].Position *= inv;
            }

            vh.AddUIVertexQuad(quad);
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Text)source;
        text = s.text;
        font = s.font;
        fontSize = s.fontSize;
        typeStyle = s.typeStyle;
        lineSpacing = s.lineSpacing;
        richText = s.richText;
        alignment = s.alignment;
        widthOverflow = s.widthOverflow;
        heightOverflow = s.heightOverflow;
        MarkMeshChanged();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkMeshChanged();
    }
}
