/*
 * Stores a corner and a size, and computes edges, corners and centre from them on each read.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float MinX => X;

    public float MinY => Y;

    public float MaxX => X + Width;

    public float MaxY => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(MaxX, MaxY);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// Upper edges are excluded, so a point on the edge two adjoining rectangles share isn't in
    /// both: X 0, Width 10 holds 0 but not 10.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < MaxX && point.Y >= Y && point.Y < MaxY;

    /// <summary>
    /// Bounds are not reordered: minX 5 with maxX 2 gives Width -3.
    /// </summary>
    public static Rect MinMax(float minX, float minY, float maxX, float maxY) => new(minX, minY, maxX - minX, maxY - minY);
}
