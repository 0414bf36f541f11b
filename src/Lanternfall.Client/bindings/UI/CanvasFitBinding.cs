/*
 * Exposes the settings of a CanvasFit component to Lua, all of them readable and writable.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>CanvasFit</c>.</summary>
internal static class CanvasFitBinding
{
    /// <summary>
    /// designSize is assigned as a whole Vector2. fitRule and matchRule carry the enums FitRuleKind
    /// and MatchRuleKind. The zoom here belongs to CanvasFit and is a separate property from
    /// Canvas.zoom.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<CanvasFit>("CanvasFit")
        .Field("heightWeight", static (CanvasFit f) => f.HeightWeight, static (CanvasFit f, float v) => f.HeightWeight = v)
        .Field("designSize", static (CanvasFit f) => f.DesignSize, static (CanvasFit f, Vector2 v) => f.DesignSize = v)
        .Field("fitRule", static (CanvasFit f) => f.FitRuleKind, static (CanvasFit f, FitRuleKind v) => f.FitRuleKind = v)
        .Field("matchRule", static (CanvasFit f) => f.MatchRuleKind, static (CanvasFit f, MatchRuleKind v) => f.MatchRuleKind = v)
        .Field("zoom", static (CanvasFit f) => f.Zoom, static (CanvasFit f, float v) => f.Zoom = v)
        .End();
}
