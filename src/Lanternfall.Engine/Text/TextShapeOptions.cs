using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// How a text generator lays out a string: font, size and style, colour, line spacing, whether the tags
/// color, b, i, size and quad are read, alignment, wrapping, and the rectangle (size and pivot, in canvas
/// units). <see cref="Zoom"/> is the canvas's pixels per unit: glyphs are rasterised and positions
/// given at that scale, so a text component divides the generated positions by it.
/// </summary>
public record struct TextShapeOptions
{
    public TextShapeOptions()
    {
    }

    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public TypeStyle TypeStyle { get; set; }

    public Color Color { get; set; } = Color.White;

    public float LineSpacing { get; set; } = 1f;

    public bool RichText { get; set; } = true;

    public TextAlign TextAlign { get; set; }

    public WidthOverflowMode WidthOverflow { get; set; }

    public HeightOverflowMode HeightOverflow { get; set; }

    public Vector2 ShapeBounds { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float Zoom { get; set; } = 1f;
}
