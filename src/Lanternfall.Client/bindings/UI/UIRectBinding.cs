using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>UIRect</c>: UI rectangles; and <c>Rect</c>, the read-only value its <c>rect</c>
/// field gives (x, y, width, height, xMin, yMin, xMax, yMax).
/// </summary>
internal static class UIRectBinding
{
    public static void Register(LuaRegistrar r)
    {
        RegisterRect(r);
        RegisterUIRect(r);
    }

    private static void RegisterRect(LuaRegistrar r) => r.Class<RectValue>("Rect")
        .Field("x", static c => c.Push(c.Self<RectValue>().Rect.X))
        .Field("y", static c => c.Push(c.Self<RectValue>().Rect.Y))
        .Field("width", static c => c.Push(c.Self<RectValue>().Rect.Width))
        .Field("height", static c => c.Push(c.Self<RectValue>().Rect.Height))
        .Field("xMin", static c => c.Push(c.Self<RectValue>().Rect.XMin))
        .Field("yMin", static c => c.Push(c.Self<RectValue>().Rect.YMin))
        .Field("xMax", static c => c.Push(c.Self<RectValue>().Rect.XMax))
        .Field("yMax", static c => c.Push(c.Self<RectValue>().Rect.YMax))
        .Field("size", static c => c.Push(c.Self<RectValue>().Rect.Size))
        .Field("center", static c => c.Push(c.Self<RectValue>().Rect.Center))
        .End();

    private static void RegisterUIRect(LuaRegistrar r) => r.Class<UIRect>("UIRect")
        .Method("SetSizeWithCurrentAnchors", SetSizeWithCurrentAnchors, 3)
        .Method("GetWorldCorners", GetWorldCorners, 1)
        .Field("anchoredPosition", GetAnchoredPosition, SetAnchoredPosition)
        .Field("anchoredPosition3D", GetAnchoredPosition3D, SetAnchoredPosition3D)
        .Field("sizeDelta", GetSizeDelta, SetSizeDelta)
        .Field("anchorMin", GetAnchorMin, SetAnchorMin)
        .Field("anchorMax", GetAnchorMax, SetAnchorMax)
        .Field("pivot", GetPivot, SetPivot)
        .Field("offsetMin", GetOffsetMin, SetOffsetMin)
        .Field("offsetMax", GetOffsetMax, SetOffsetMax)
        .Field("rect", GetRect)
        .End();

    private static UIRect Self(LuaCall c) => c.Self<UIRect>();

    private static int SetSizeWithCurrentAnchors(LuaCall c)
    {
        Self(c).SetSizeWithCurrentAnchors(c.CheckEnum<RectAxis>(2), c.CheckFloat(3));
        return 0;
    }

    private static int GetWorldCorners(LuaCall c)
    {
        var corners = new Vector3[4];
        Self(c).GetWorldCorners(corners);
        return c.PushArray(corners);
    }

    private static int GetAnchoredPosition(LuaCall c) => c.Push(Self(c).AnchoredPosition);

    private static int SetAnchoredPosition(LuaCall c)
    {
        Self(c).AnchoredPosition = c.CheckVector2(2);
        return 0;
    }

    private static int GetAnchoredPosition3D(LuaCall c) => c.Push(Self(c).AnchoredPosition3D);

    private static int SetAnchoredPosition3D(LuaCall c)
    {
        Self(c).AnchoredPosition3D = c.CheckVector3(2);
        return 0;
    }

    private static int GetSizeDelta(LuaCall c) => c.Push(Self(c).SizeDelta);

    private static int SetSizeDelta(LuaCall c)
    {
        Self(c).SizeDelta = c.CheckVector2(2);
        return 0;
    }

    private static int GetAnchorMin(LuaCall c) => c.Push(Self(c).AnchorMin);

    private static int SetAnchorMin(LuaCall c)
    {
        Self(c).AnchorMin = c.CheckVector2(2);
        return 0;
    }

    private static int GetAnchorMax(LuaCall c) => c.Push(Self(c).AnchorMax);

    private static int SetAnchorMax(LuaCall c)
    {
        Self(c).AnchorMax = c.CheckVector2(2);
        return 0;
    }

    private static int GetPivot(LuaCall c) => c.Push(Self(c).Pivot);

    private static int SetPivot(LuaCall c)
    {
        Self(c).Pivot = c.CheckVector2(2);
        return 0;
    }

    private static int GetOffsetMin(LuaCall c) => c.Push(Self(c).OffsetMin);

    private static int SetOffsetMin(LuaCall c)
    {
        Self(c).OffsetMin = c.CheckVector2(2);
        return 0;
    }

    private static int GetOffsetMax(LuaCall c) => c.Push(Self(c).OffsetMax);

    private static int SetOffsetMax(LuaCall c)
    {
        Self(c).OffsetMax = c.CheckVector2(2);
        return 0;
    }

    private static int GetRect(LuaCall c) => c.PushObject(new RectValue(Self(c).Rect));

    /// <summary>A rectangle handed to scripts as an object (the binding has no rectangle value table).</summary>
    internal sealed class RectValue(Rect rect)
    {
        public Rect Rect { get; } = rect;

        public override string ToString() => $"({Rect.X}, {Rect.Y}, {Rect.Width}, {Rect.Height})";
    }
}
