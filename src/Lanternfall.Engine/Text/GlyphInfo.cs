namespace Lanternfall.Engine;

/// <summary>
/// One rasterised glyph at one pixel size: its advance and its bitmap's box relative to the pen position
/// on the baseline (x right, y up), and where the bitmap lies in the font's atlas, in texels.
/// </summary>
public readonly record struct GlyphInfo(float Advance, int XMin, int YMin, int Width, int Height, PixelRect AtlasRect)
{
    public int XMax => XMin + Width;

    public int YMax => YMin + Height;

    public bool HasBitmap => Width > 0 && Height > 0;
}
