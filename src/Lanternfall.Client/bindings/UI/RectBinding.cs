using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Rect</c>: the read-only value a UI rectangle's <c>rect</c> field gives.</summary>
internal static class RectBinding
{
    public static void Register(LuaRegistrar r) => r.Class<RectValue>("Rect")
        .Field("x", static (RectValue v) => v.Rect.X)
        .Field("y", static (RectValue v) => v.Rect.Y)
        .Field("width", static (RectValue v) => v.Rect.Width)
        .Field("height", static (RectValue v) => v.Rect.Height)
        .Field("minX", static (RectValue v) => v.Rect.MinX)
        .Field("minY", static (RectValue v) => v.Rect.MinY)
        .Field("maxX", static (RectValue v) => v.Rect.MaxX)
        .Field("maxY", static (RectValue v) => v.Rect.MaxY)
        .Field("size", static (RectValue v) => v.Rect.Size)
        .Field("center", static (RectValue v) => v.Rect.Center)
        .End();
}
