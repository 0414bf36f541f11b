/*
 * Forwards a canvas's scale and sorting order between Lua and the engine object. isRootCanvas and
 * rootCanvas have no setter, so a script can ask about the canvas hierarchy but not change it
 * here.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Canvas</c>.</summary>
internal static class CanvasBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Canvas>("Canvas")
        .Field("scaleFactor", static (Canvas c) => c.ScaleFactor, static (Canvas c, float v) => c.ScaleFactor = v)
        .Field("sortingOrder", static (Canvas c) => c.SortingOrder, static (Canvas c, int v) => c.SortingOrder = v)
        .Field("isRootCanvas", static (Canvas c) => c.IsRootCanvas)
        .Field("rootCanvas", static (Canvas c) => c.RootCanvas)
        .End();
}
