using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Draws a string in its rectangle: font, size, style, colour, alignment, line spacing, wrapping and
/// overflow, and (with <see cref="SupportRichText"/>) the tags color, b, i, size and quad. The mesh is built
/// from <see cref="CachedTextGenerator"/>: the quads of the characters that fit, positions divided by
/// <see cref="PixelsPerUnit"/>. A derived widget may override <see cref="OnPopulateMesh"/> and read the
/// generator's per-character vertices and lines itself.
/// </summary>
public class Text : MaskedGraphic
{
    private string text = string.Empty;
    private Font? font;
    private int fontSize = 14;
    private FontStyle fontStyle;
    private float lineSpacing = 1f;
    private bool richText = true;
    private TextAnchor alignment;
    private HorizontalWrapMode horizontalOverflow;
    private VerticalWrapMode verticalOverflow;
    private TextGenerator? generator;
    private TextGenerator? layoutGenerator;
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
            SetVerticesDirty();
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

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Whether the engine's tags are read (otherwise they show as written).</summary>
    public bool SupportRichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    /// <summary>Generator units per canvas unit: the canvas's scale factor.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var c = Canvas;
            return c is null ? 1f : c.RootCanvas.ScaleFactor;
        }
    }

    /// <summary>The font actually drawn with.</summary>
    public Font FontForRendering => font is not null && !font.IsDestroyed ? font : Font.Default;

    public override Texture MainTexture => (font is not null && !font.IsDestroyed ? font : Font.DefaultOrNull)?.Atlas ?? Texture.WhiteTexture;

    /// <summary>The generator of the mesh: after a rebuild it holds the layout of <see cref="Value"/>.</summary>
    public TextGenerator CachedTextGenerator => generator ??= new TextGenerator();

    /// <summary>A second generator for size queries, so they do not disturb the mesh's layout.</summary>
    public TextGenerator CachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    /// <summary>The width the text needs without wrapping, in canvas units.</summary>
    public float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(text, GetGenerationSettings(Vector2.Zero));

    /// <summary>The height the text needs when wrapped at the rectangle's width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = UIRect?.Rect.Width ?? 0f;
            return CachedTextGeneratorForLayout.GetPreferredHeight(text, GetGenerationSettings(new Vector2(width, 0f)));
        }
    }

    /// <summary>The settings this text lays out with, for a rectangle of <paramref name="extents"/>.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = FontForRendering,
        FontSize = fontSize,
        FontStyle = fontStyle,
        Color = Color,
        LineSpacing = lineSpacing,
        RichText = richText,
        TextAnchor = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        GenerationExtents = extents,
        Pivot = UIRect?.Pivot ?? new Vector2(0.5f, 0.5f),
        ScaleFactor = PixelsPerUnit,
    };

    internal override void UpdateGeometryState()
    {
        var f = font is not null && !font.IsDestroyed ? font : Font.DefaultOrNull;
        if (f is null)
        {
            // The font it was built with is gone: drop its glyphs rather than draw them without their atlas.
            if (builtFont is not null)
            {
                SetVerticesDirty();
            }

            return;
        }

        if (!ReferenceEquals(f, builtFont) || f.AtlasVersion != builtAtlasVersion || PixelsPerUnit != builtScale)
        {
            SetVerticesDirty();
        }
    }

    /// <summary>Records what the mesh was built against, also when a derived widget built it.</summary>
    internal override void OnRebuilt()
    {
        builtFont = font is not null && !font.IsDestroyed ? font : Font.DefaultOrNull;
        builtScale = PixelsPerUnit;
        builtAtlasVersion = builtFont?.AtlasVersion ?? -1;
    }

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        vh.Clear();
        var ppu = PixelsPerUnit;
        if (UIRect is not { } rt || fontSize <= 0 || (font is null && Font.DefaultOrNull is null))
        {
            return;
        }

        var gen = CachedTextGenerator;
        gen.Populate(text, GetGenerationSettings(rt.Rect.Size));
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
        fontStyle = s.fontStyle;
        lineSpacing = s.lineSpacing;
        richText = s.richText;
        alignment = s.alignment;
        horizontalOverflow = s.horizontalOverflow;
        verticalOverflow = s.verticalOverflow;
        SetVerticesDirty();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
    }
}
