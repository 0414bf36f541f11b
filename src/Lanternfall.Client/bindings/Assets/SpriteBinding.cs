using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Sprite</c>; a rectangle is given as a Vector4 (x, y, width, height) in texels.</summary>
internal static class SpriteBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Sprite>("Sprite")
        .Function("Cut", Create, 1, 5)
        .Field("texture", static (Sprite s) => s.Texture)
        .Field("rect", static (Sprite s) => new Vector4(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height))
        .Field("pivot", static (Sprite s) => s.Pivot)
        .Field("pixelScale", static (Sprite s) => s.PixelScale)
        .Field("border", static (Sprite s) => s.Border)
        .Field("name", static (Sprite s) => s.Name)
        .Equality()
        .End();

    // The whole texture with one argument; otherwise a rectangle and defaults that are not constants.
    private static int Create(LuaCall c)
    {
        var texture = c.CheckObject<Texture>(1) ?? throw new ArgumentException("Sprite.Create needs a texture.");
        if (c.Count == 1)
        {
            return c.PushObject(Sprite.Cut(texture));
        }

        var r = c.CheckVector4(2);
        var pivot = c.Count >= 3 ? c.CheckVector2(3) : new Vector2(0.5f, 0.5f);
        var ppu = c.Count >= 4 ? c.CheckFloat(4) : 100f;
        var border = c.Count >= 5 ? c.CheckVector4(5) : Vector4.Zero;
        return c.PushObject(Sprite.Cut(texture, new Rect(r.X, r.Y, r.Z, r.W), pivot, ppu, border));
    }
}
