/*
 * Lets scripts make a texture of a given size or decode one from encoded bytes, then read and
 * write single pixels. Width and height can only be read, while the name can also be set.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Texture</c>: pixels that can be read, written and applied.</summary>
internal static class TextureBinding
{
    /// <summary>
    /// GetPixel converts the engine's pixel value to Color, so a script reads the type that
    /// SetPixel takes. Upload is a call of its own, made after the pixel writes.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Texture>("Texture")
        .Constructor(static (int width, int height) => new Texture(width, height))
        .Function("FromBytes", static (byte[] data) => Texture.FromEncoded(data))
        .Method("SetPixel", static (Texture t, int x, int y, Color color) => t.SetPixel(x, y, color))
        .Method("GetPixel", static (Texture t, int x, int y) => (Color)t.GetPixel(x, y))
        .Method("Upload", static (Texture t) => t.Upload())
        .Field("width", static (Texture t) => t.Width)
        .Field("height", static (Texture t) => t.Height)
        .Field("name", static (Texture t) => t.Name, static (Texture t, string v) => t.Name = v)
        .Equality()
        .End();
}
