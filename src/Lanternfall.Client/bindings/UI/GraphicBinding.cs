/*
 * Gives Lua scripts access to a Graphic by mapping each Lua name to a small lambda that forwards
 * to the engine object.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Graphic</c>: colour, material and hit-test flag of every UI graphic.</summary>
internal static class GraphicBinding
{
    /// <summary>
    /// The material field reads MaterialForRendering but writes Material, so a read need not return
    /// what was assigned; nil is accepted. mainTexture has no setter.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Graphic>("Graphic")
        .Method("SetAllDirty", static (Graphic g) => g.SetAllDirty())
        .Method("SetVerticesDirty", static (Graphic g) => g.SetVerticesDirty())
        .Field("color", static (Graphic g) => g.Color, static (Graphic g, Color v) => g.Color = v)
        .Field("material", static (Graphic g) => g.MaterialForRendering, static (Graphic g, Material? v) => g.Material = v)
        .Field("raycastTarget", static (Graphic g) => g.RaycastTarget, static (Graphic g, bool v) => g.RaycastTarget = v)
        .Field("mainTexture", static (Graphic g) => g.MainTexture)
        .End();
}
