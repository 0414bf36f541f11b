/*
 * Exposes a UIRect's layout to Lua: most members forward directly, while the corner query and the
 * rect field first reshape the engine's result into something a script can receive.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIRect</c>: UI rectangles (anchors, pivot, size and offsets).</summary>
internal static class UIRectBinding
{
    /// <summary>
    /// Reading rect builds a new RectValue each time, so two reads give two distinct objects; keep
    /// it in a local when several parts are needed.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<UIRect>("UIRect")
        .Method("SetSizeWithCurrentAnchors", static (UIRect u, RectAxis axis, float size) => u.SetSizeWithCurrentAnchors(axis, size))
        .Method("GetWorldCorners", static (UIRect u) => GetWorldCorners(u))
        .Field("anchoredPosition", static (UIRect u) => u.AnchoredPosition, static (UIRect u, Vector2 v) => u.AnchoredPosition = v)
        .Field("anchoredPosition3D", static (UIRect u) => u.AnchoredPosition3D, static (UIRect u, Vector3 v) => u.AnchoredPosition3D = v)
        .Field("sizeDelta", static (UIRect u) => u.SizeDelta, static (UIRect u, Vector2 v) => u.SizeDelta = v)
        .Field("anchorMin", static (UIRect u) => u.AnchorMin, static (UIRect u, Vector2 v) => u.AnchorMin = v)
        .Field("anchorMax", static (UIRect u) => u.AnchorMax, static (UIRect u, Vector2 v) => u.AnchorMax = v)
        .Field("pivot", static (UIRect u) => u.Pivot, static (UIRect u, Vector2 v) => u.Pivot = v)
        .Field("offsetMin", static (UIRect u) => u.OffsetMin, static (UIRect u, Vector2 v) => u.OffsetMin = v)
        .Field("offsetMax", static (UIRect u) => u.OffsetMax, static (UIRect u, Vector2 v) => u.OffsetMax = v)
        .Field("rect", static (UIRect u) => new RectValue(u.Rect))
        .End();

    /// <summary>
    /// Turns the engine's fill-an-array call into a return value, so scripts need not supply a
    /// buffer.
    /// </summary>
    private static Vector3[] GetWorldCorners(UIRect u)
    {
        // One slot per corner; a new array per call keeps earlier results from being overwritten.
        var corners = new Vector3[4];
        u.GetWorldCorners(corners);
        return corners;
    }
}
