/*
 * Lets scripts read and replace the outlines that shape a hit area. Both ways of writing,
 * SetOutline and the points field, pass through Points, which turns a Lua table of vectors into an
 * array before the engine is touched.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>HitPolygon</c>: <c>points</c> is a table of Vector2 (the first path).</summary>
internal static class HitPolygonBinding
{
    public static void Register(LuaRegistrar r) => r.Class<HitPolygon>("HitPolygon")
        .Method("GetOutline", static (HitPolygon h, int path) => h.GetOutline(path))
        .Method("SetOutline", static (HitPolygon h, int path, object?[]? points) => h.SetOutline(path, Points(points)))
        .Field("points", static (HitPolygon h) => h.Points, static (HitPolygon h, object?[]? v) => h.Points = Points(v))
        .Field("outlineTotal", static (HitPolygon h) => h.OutlineTotal, static (HitPolygon h, int v) => h.OutlineTotal = v)
        .Field("offset", static (HitPolygon h) => h.Offset, static (HitPolygon h, Vector2 v) => h.Offset = v)
        .Equality()
        .End();

    /// <summary>
    /// The table {Vector2(0, 0), Vector2(4, 0)} becomes an array of two vectors in the same order.
    /// An empty table gives an empty array, and null throws.
    /// </summary>
    private static Vector2[] Points(object?[]? values)
    {
        if (values is null)
        {
            throw new ArgumentException("A table of points is needed.");
        }

        var points = new Vector2[values.Length];
        // Each entry's table handle is disposed at the end of its pass, also when the entry is
        // rejected. Messages use k + 1 because Lua counts from 1.
        for (var k = 0; k < values.Length; k++)
        {
            // Vector2 values arrive as their value tables {x, y}.
            using var t = values[k] as LuaTable ?? throw new ArgumentException($"Point {k + 1} is not a Vector2.");
            // Lua numbers arrive as doubles and are narrowed to float. One missing or non-numeric
            // coordinate fails the whole call, so the polygon keeps its old outline.
            points[k] = t["x"] is double x && t["y"] is double y
                ? new Vector2((float)x, (float)y)
                : throw new ArgumentException($"Point {k + 1} is not a Vector2.");
        }

        return points;
    }
}
