using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Graphic</c>: colour, material and hit-test flag of every UI graphic.</summary>
internal static class GraphicBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Graphic>("Graphic")
        .Method("SetAllDirty", SetAllDirty, 1)
        .Method("SetVerticesDirty", SetVerticesDirty, 1)
        .Field("color", GetColor, SetColor)
        .Field("material", GetMaterial, SetMaterial)
        .Field("raycastTarget", GetRaycastTarget, SetRaycastTarget)
        .Field("mainTexture", GetMainTexture)
        .End();

    private static int SetAllDirty(LuaCall c)
    {
        c.Self<Graphic>().SetAllDirty();
        return 0;
    }

    private static int SetVerticesDirty(LuaCall c)
    {
        c.Self<Graphic>().SetVerticesDirty();
        return 0;
    }

    private static int GetColor(LuaCall c)
    {
        var k = c.Self<Graphic>().Color;
        return c.PushColor(k.R, k.G, k.B, k.A);
    }

    private static int SetColor(LuaCall c)
    {
        var v = c.CheckColor(2);
        c.Self<Graphic>().Color = new Color(v.X, v.Y, v.Z, v.W);
        return 0;
    }

    private static int GetMaterial(LuaCall c) => c.PushObject(c.Self<Graphic>().MaterialForRendering);

    private static int SetMaterial(LuaCall c)
    {
        c.Self<Graphic>().Material = c.CheckObject<Material>(2);
        return 0;
    }

    private static int GetRaycastTarget(LuaCall c) => c.Push(c.Self<Graphic>().RaycastTarget);

    private static int SetRaycastTarget(LuaCall c)
    {
        c.Self<Graphic>().RaycastTarget = c.CheckBool(2);
        return 0;
    }

    private static int GetMainTexture(LuaCall c) => c.PushObject(c.Self<Graphic>().MainTexture);
}
