using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Visual</c>: colour, material and hit-test flag of every UI visual.</summary>
internal static class VisualBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Visual>("Visual")
        .Method("MarkChanged", static (Visual g) => g.MarkChanged())
        .Method("MarkMeshChanged", static (Visual g) => g.MarkMeshChanged())
        .Field("color", static (Visual g) => g.Color, static (Visual g, Color v) => g.Color = v)
        .Field("material", static (Visual g) => g.DrawMaterial, static (Visual g, Material? v) => g.Material = v)
        .Field("takesPointer", static (Visual g) => g.TakesPointer, static (Visual g, bool v) => g.TakesPointer = v)
        .Field("baseTexture", static (Visual g) => g.BaseTexture)
        .End();
}
