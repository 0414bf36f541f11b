using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>HitPolygon</c>: <c>points</c> is a table of Vector2 (the first path).</summary>
internal static class HitPolygonBinding
{
    public static void Register(LuaRegistrar r) => r.Class<HitPolygon>("HitPolygon")
        .Method("GetPath", GetPath, 2)
        .Method("SetPath", SetPath, 3)
        .Field("points", GetPoints, SetPoints)
        .Field("pathCount", GetPathCount, SetPathCount)
        .Field("offset", GetOffset, SetOffset)
        .Equality()
        .End();

    private static HitPolygon Self(LuaCall c) => c.Self<HitPolygon>();

    private static Vector2[] Points(LuaCall c, int i)
    {
        var values = c.CheckArray(i) ?? throw new ArgumentException("A table of points is needed.");
        var points = new Vector2[values.Length];
        for (var k = 0; k < values.Length; k++)
        {
            // Vector2 values arrive as their value tables {x, y}.
            using var t = values[k] as LuaTable ?? throw new ArgumentException($"Point {k + 1} is not a Vector2.");
            points[k] = t["x"] is double x && t["y"] is double y
                ? new Vector2((float)x, (float)y)
                : throw new ArgumentException($"Point {k + 1} is not a Vector2.");
        }

        return points;
    }

    private static int GetPath(LuaCall c) => c.PushArray(Self(c).GetPath(c.CheckInt(2)));

    private static int SetPath(LuaCall c)
    {
        Self(c).SetPath(c.CheckInt(2), Points(c, 3));
        return 0;
    }

    private static int GetPoints(LuaCall c) => c.PushArray(Self(c).Points);

    private static int SetPoints(LuaCall c)
    {
        Self(c).Points = Points(c, 2);
        return 0;
    }

    private static int GetPathCount(LuaCall c) => c.Push(Self(c).PathCount);

    private static int SetPathCount(LuaCall c)
    {
        Self(c).PathCount = c.CheckInt(2);
        return 0;
    }

    private static int GetOffset(LuaCall c) => c.Push(Self(c).Offset);

    private static int SetOffset(LuaCall c)
    {
        Self(c).Offset = c.CheckVector2(2);
        return 0;
    }
}
