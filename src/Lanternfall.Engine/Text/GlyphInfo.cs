namespace Lanternfall.Engine;

/// <summary>
/// One rasterised glyph at one pixel size: its advance and its bitmap's box relative to the pen position
/// on the baseline (x right, y up), and where the bitmap lies in the font's atlas, in texels.
/// </summary>
public readonly record struct GlyphInfo(float Advance, int MinX, int MinY, int Width, int Height, PixelRect AtlasRect)
{
    public int MaxX => MinX + Width;

    public int MaxY => MinY + Height;

    public bool HasBitmap => Width > 0 && Height > 0;
}
