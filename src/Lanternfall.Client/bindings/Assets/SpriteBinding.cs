/*
 * Lets scripts cut sprites from textures and read back their geometry. Both Cut forms end in
 * Sprite.Cut, and the fields have getters only, so a different rectangle or pivot needs a new cut.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Sprite</c>; a rectangle is given as a Vector4 (x, y, width, height) in texels.</summary>
internal static class SpriteBinding
{
    /// <summary>
    /// A rect of (10, 20, 64, 32) starts at 10, 20 and is 64 wide and 32 high; the rect field packs
    /// it back in that order. Without a pivot the centre (0.5, 0.5) is used, and without a border
    /// zero.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Sprite>("Sprite")
        .Function("Cut", static (Texture texture) => Sprite.Cut(texture))
        .Function("Cut", static (Texture texture, Vector4 rect, Vector2? pivot = null, float pixelScale = 100f, Vector4? border = null) =>
            Sprite.Cut(texture, new Rect(rect.X, rect.Y, rect.Z, rect.W), pivot ?? new Vector2(0.5f, 0.5f), pixelScale, border ?? Vector4.Zero))
        .Field("texture", static (Sprite s) => s.Texture)
        .Field("rect", static (Sprite s) => new Vector4(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height))
        .Field("pivot", static (Sprite s) => s.Pivot)
        .Field("pixelScale", static (Sprite s) => s.PixelScale)
        .Field("border", static (Sprite s) => s.Border)
        .Field("name", static (Sprite s) => s.Name)
        .Equality()
        .End();
}
