using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Image</c>: a sprite over the rectangle.</summary>
internal static class ImageBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Image>("Image")
        .Method("FitToSprite", static (Image i) => i.FitToSprite())
        .Field("sprite", static (Image i) => i.Sprite, static (Image i, Sprite? v) => i.Sprite = v)
        .Field("type", static (Image i) => i.Type, static (Image i, ImageType v) => i.Type = v)
        .Field("fillMiddle", static (Image i) => i.FillMiddle, static (Image i, bool v) => i.FillMiddle = v)
        .End();
}
