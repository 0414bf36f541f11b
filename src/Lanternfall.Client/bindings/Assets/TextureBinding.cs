using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua classes <c>Texture</c> and <c>Material</c>.</summary>
internal static class TextureBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class<Texture>("Texture")
            .Constructor(New, 2, 2)
            .Function("FromBytes", FromBytes, 1)
            .Method("SetPixel", SetPixel, 4)
            .Method("GetPixel", GetPixel, 3)
            .Method("Apply", Apply, 1)
            .Field("width", GetWidth)
            .Field("height", GetHeight)
            .Field("name", GetName, SetName)
            .Equality()
            .End();
        r.Class<Material>("Material")
            .Constructor(NewMaterial, 1, 1)
            .Method("SetTexture", SetTexture, 3)
            .Method("GetTexture", GetTexture, 2)
            .Method("HasProperty", HasProperty, 2)
            .Method("SetFloat", SetFloat, 3)
            .Method("GetFloat", GetFloat, 2)
            .Field("name", GetMaterialName)
            .Field("shaderName", GetShaderName)
            .Field("mainTexture", GetMainTexture, SetMainTexture)
            .Equality()
            .End();
    }

    private static int New(LuaCall c) => c.PushObject(new Texture(c.CheckInt(1), c.CheckInt(2)));

    private static int FromBytes(LuaCall c) => c.PushObject(Texture.FromEncoded(c.CheckBytes(1)));

    private static int SetPixel(LuaCall c)
    {
        var v = c.CheckColor(4);
        c.Self<Texture>().SetPixel(c.CheckInt(2), c.CheckInt(3), new Color(v.X, v.Y, v.Z, v.W));
        return 0;
    }

    private static int GetPixel(LuaCall c)
    {
        Color k = c.Self<Texture>().GetPixel(c.CheckInt(2), c.CheckInt(3));
        return c.PushColor(k.R, k.G, k.B, k.A);
    }

    private static int Apply(LuaCall c)
    {
        c.Self<Texture>().Apply();
        return 0;
    }

    private static int GetWidth(LuaCall c) => c.Push(c.Self<Texture>().Width);

    private static int GetHeight(LuaCall c) => c.Push(c.Self<Texture>().Height);

    private static int GetName(LuaCall c) => c.Push(c.Self<Texture>().Name);

    private static int SetName(LuaCall c)
    {
        c.Self<Texture>().Name = c.CheckString(2);
        return 0;
    }

    private static int NewMaterial(LuaCall c)
    {
        var name = c.CheckString(1);
        var shader = Shader.Find(name) ?? throw new ArgumentException($"No shader named '{name}'.");
        return c.PushObject(new Material(shader));
    }

    private static int SetTexture(LuaCall c)
    {
        c.Self<Material>().SetTexture(c.CheckString(2), c.CheckObject<Texture>(3));
        return 0;
    }

    private static int GetTexture(LuaCall c) => c.PushObject(c.Self<Material>().GetTexture(c.CheckString(2)));

    private static int HasProperty(LuaCall c) => c.Push(c.Self<Material>().HasProperty(c.CheckString(2)));

    private static int SetFloat(LuaCall c)
    {
        c.Self<Material>().SetFloat(c.CheckString(2), c.CheckFloat(3));
        return 0;
    }

    private static int GetFloat(LuaCall c) => c.Push(c.Self<Material>().GetFloat(c.CheckString(2)));

    private static int GetMaterialName(LuaCall c) => c.Push(c.Self<Material>().Name);

    private static int GetShaderName(LuaCall c) => c.Push(c.Self<Material>().Shader.Name);

    private static int GetMainTexture(LuaCall c) => c.PushObject(c.Self<Material>().MainTexture);

    private static int SetMainTexture(LuaCall c)
    {
        c.Self<Material>().MainTexture = c.CheckObject<Texture>(2);
        return 0;
    }
}
