/*
 * Lets Lua read and write the settings of a canvas group, each forwarded directly to the engine
 * object.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>CanvasGroup</c>.</summary>
internal static class CanvasGroupBinding
{
    /// <summary>
    /// Values go to the engine as given: alpha is not clamped here, so any limit on its range is
    /// the engine's matter.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<CanvasGroup>("CanvasGroup")
        .Field("alpha", static (CanvasGroup g) => g.Alpha, static (CanvasGroup g, float v) => g.Alpha = v)
        .Field("interactable", static (CanvasGroup g) => g.Interactable, static (CanvasGroup g, bool v) => g.Interactable = v)
        .Field("blocksRaycasts", static (CanvasGroup g) => g.BlocksRaycasts, static (CanvasGroup g, bool v) => g.BlocksRaycasts = v)
        .Field("ignoreParentGroups", static (CanvasGroup g) => g.IgnoreParentGroups, static (CanvasGroup g, bool v) => g.IgnoreParentGroups = v)
        .End();
}
