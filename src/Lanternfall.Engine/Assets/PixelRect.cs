namespace Lanternfall.Engine;

/// <summary>A rectangle of whole pixels: its corner and its size.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int MaxX => X + Width;

    public int MaxY => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest rectangle holding both; an empty one holds nothing.</summary>
    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        var x = Math.Min(X, other.X);
        var y = Math.Min(Y, other.Y);
        return new PixelRect(x, y, Math.Max(MaxX, other.MaxX) - x, Math.Max(MaxY, other.MaxY) - y);
    }

    /// <summary>The overlap of both, or an empty rectangle.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var w = Math.Min(MaxX, other.MaxX) - x;
        var h = Math.Min(MaxY, other.MaxY) - y;
        return w <= 0 || h <= 0 ? new PixelRect(x, y, 0, 0) : new PixelRect(x, y, w, h);
    }
}
