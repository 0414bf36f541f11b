using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Sprite</c>; a rectangle is given as a Vector4 (x, y, width, height) in texels.</summary>
internal static class SpriteBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Sprite>("Sprite")
        .Function("Create", Create, 1, 5)
        .Field("texture", GetTexture)
        .Field("rect", GetRect)
        .Field("pivot", GetPivot)
        .Field("pixelsPerUnit", GetPixelsPerUnit)
        .Field("border", GetBorder)
        .Field("name", GetName)
        .Equality()
        .End();

    private static int Create(LuaCall c)
    {
        var texture = c.CheckObject<Texture>(1) ?? throw new ArgumentException("Sprite.Create needs a texture.");
        if (c.Count == 1)
        {
            return c.PushObject(Sprite.Create(texture));
        }

        var r = c.CheckVector4(2);
        var pivot = c.Count >= 3 ? c.CheckVector2(3) : new Vector2(0.5f, 0.5f);
        var ppu = c.Count >= 4 ? c.CheckFloat(4) : 100f;
        var border = c.Count >= 5 ? c.CheckVector4(5) : Vector4.Zero;
        return c.PushObject(Sprite.Create(texture, new Rect(r.X, r.Y, r.Z, r.W), pivot, ppu, border));
    }

    private static int GetTexture(LuaCall c) => c.PushObject(c.Self<Sprite>().Texture);

    private static int GetRect(LuaCall c)
    {
        var r = c.Self<Sprite>().Rect;
        return c.Push(new Vector4(r.X, r.Y, r.Width, r.Height));
    }

    private static int GetPivot(LuaCall c) => c.Push(c.Self<Sprite>().Pivot);

    private static int GetPixelsPerUnit(LuaCall c) => c.Push(c.Self<Sprite>().PixelsPerUnit);

    private static int GetBorder(LuaCall c) => c.Push(c.Self<Sprite>().Border);

    private static int GetName(LuaCall c) => c.Push(c.Self<Sprite>().Name);
}
