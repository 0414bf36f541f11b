/*
 * Lets Lua read and change how a canvas is fitted to the screen, by forwarding each field to the
 * CanvasFit object.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>CanvasFit</c>.</summary>
internal static class CanvasFitBinding
{
    /// <summary>
    /// Two Lua names differ from the engine's: uiScaleMode is FitScaleMode and screenMatchMode is
    /// FitMatchMode. The scaleFactor here belongs to CanvasFit and is a separate property from the
    /// one on Canvas.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<CanvasFit>("CanvasFit")
        .Field("matchWidthOrHeight", static (CanvasFit f) => f.MatchWidthOrHeight, static (CanvasFit f, float v) => f.MatchWidthOrHeight = v)
        .Field("referenceResolution", static (CanvasFit f) => f.ReferenceResolution, static (CanvasFit f, Vector2 v) => f.ReferenceResolution = v)
        .Field("uiScaleMode", static (CanvasFit f) => f.FitScaleMode, static (CanvasFit f, FitScaleMode v) => f.FitScaleMode = v)
        .Field("screenMatchMode", static (CanvasFit f) => f.FitMatchMode, static (CanvasFit f, FitMatchMode v) => f.FitMatchMode = v)
        .Field("scaleFactor", static (CanvasFit f) => f.ScaleFactor, static (CanvasFit f, float v) => f.ScaleFactor = v)
        .End();
}
