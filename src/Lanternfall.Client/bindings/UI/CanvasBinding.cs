/*
 * Exposes a canvas to Lua, with its zoom and draw order open to change.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Canvas</c>.</summary>
internal static class CanvasBinding
{
    /// <summary>
    /// isTop and topCanvas have no setter, so scripts can inspect the canvas nesting but not alter
    /// it here.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Canvas>("Canvas")
        .Field("zoom", static (Canvas c) => c.Zoom, static (Canvas c, float v) => c.Zoom = v)
        .Field("drawOrder", static (Canvas c) => c.DrawOrder, static (Canvas c, int v) => c.DrawOrder = v)
        .Field("isTop", static (Canvas c) => c.IsTop)
        .Field("topCanvas", static (Canvas c) => c.TopCanvas)
        .End();
}
