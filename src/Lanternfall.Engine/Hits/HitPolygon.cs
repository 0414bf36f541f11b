using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A 2D polygon on a scene object, in the object's local coordinates: one or more closed paths of points. The
/// engine does no 2D physics; components read the points as a hit region.
/// </summary>
public sealed class HitPolygon : Component
{
    private static readonly Vector2[] DefaultPath =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    ];

    private readonly List<Vector2[]> paths = [(Vector2[])DefaultPath.Clone()];

    /// <summary>Moves every point by this much.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The first path's points (a copy). Setting them replaces the first path (a copy is kept).</summary>
    public Vector2[] Points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : [];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (paths.Count == 0)
            {
                paths.Add((Vector2[])value.Clone());
            }
            else
            {
                paths[0] = (Vector2[])value.Clone();
            }
        }
    }

    /// <summary>Number of paths; setting it drops paths past the count or adds empty ones.</summary>
    public int OutlineTotal
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (paths.Count > value)
            {
                paths.RemoveAt(paths.Count - 1);
            }

            while (paths.Count < value)
            {
                paths.Add([]);
            }
        }
    }

    /// <summary>Total number of points over every path.</summary>
    public int TotalPointCount
    {
        get
        {
            var n = 0;
            foreach (var p in paths)
            {
                n += p.Length;
            }

            return n;
        }
    }

    /// <summary>The points of path <paramref name="index"/> (a copy).</summary>
    public Vector2[] GetOutline(int index) => (Vector2[])paths[CheckIndex(index)].Clone();

    /// <summary>The points of path <paramref name="index"/>, without copying.</summary>
    public ReadOnlySpan<Vector2> GetOutlineSpan(int index) => paths[CheckIndex(index)];

    /// <summary>Replaces path <paramref name="index"/> with a copy of <paramref name="points"/>.</summary>
    public void SetOutline(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        paths[CheckIndex(index)] = (Vector2[])points.Clone();
    }

    /// <summary>
    /// True when the local point lies inside the polygon by the even-odd rule over every path (with
    /// <see cref="Offset"/> applied).
    /// </summary>
    public bool ContainsLocalPoint(Vector2 point)
    {
        var inside = false;
        var p = point - Offset;
        foreach (var path in paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = path[i];
                var b = path[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var other = (HitPolygon)source;
        Offset = other.Offset;
        paths.Clear();
        foreach (var path in other.paths)
        {
            paths.Add((Vector2[])path.Clone());
        }
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)paths.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Path {index} does not exist; the collider has {paths.Count} paths.");
        }

        return index;
    }
}
