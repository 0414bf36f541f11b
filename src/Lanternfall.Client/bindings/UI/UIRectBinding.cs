using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIRect</c>: UI rectangles (anchors, pivot, size and offsets).</summary>
internal static class UIRectBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIRect>("UIRect")
        .Method("SetAxisSize", static (UIRect u, RectAxis axis, float size) => u.SetAxisSize(axis, size))
        .Method("WorldCorners", static (UIRect u) => WorldCorners(u))
        .Method("SetAnchorOffset", static (UIRect u, float x, float y) => u.SetAnchorOffset(x, y))
        .Field("anchorOffset", static (UIRect u) => u.AnchorOffset, static (UIRect u, Vector2 v) => u.AnchorOffset = v)
        .Field("anchorOffset3", static (UIRect u) => u.AnchorOffset3, static (UIRect u, Vector3 v) => u.AnchorOffset3 = v)
        .Field("extent", static (UIRect u) => u.Extent, static (UIRect u, Vector2 v) => u.Extent = v)
        .Field("anchorLow", static (UIRect u) => u.AnchorLow, static (UIRect u, Vector2 v) => u.AnchorLow = v)
        .Field("anchorHigh", static (UIRect u) => u.AnchorHigh, static (UIRect u, Vector2 v) => u.AnchorHigh = v)
        .Field("pivot", static (UIRect u) => u.Pivot, static (UIRect u, Vector2 v) => u.Pivot = v)
        .Field("edgeLow", static (UIRect u) => u.EdgeLow, static (UIRect u, Vector2 v) => u.EdgeLow = v)
        .Field("edgeHigh", static (UIRect u) => u.EdgeHigh, static (UIRect u, Vector2 v) => u.EdgeHigh = v)
        .Field("rect", static (UIRect u) => new RectValue(u.Rect))
        .End();

    private static Vector3[] WorldCorners(UIRect u)
    {
        var corners = new Vector3[4];
        u.WorldCorners(corners);
        return corners;
    }
}
