using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Image</c>: a sprite over the rectangle.</summary>
internal static class ImageBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Image>("Image")
        .Method("SetNativeSize", SetNativeSize, 1)
        .Field("sprite", GetSprite, SetSprite)
        .Field("type", GetType, SetType)
        .Field("fillCenter", GetFillCenter, SetFillCenter)
        .End();

    private static int SetNativeSize(LuaCall c)
    {
        c.Self<Image>().SetNativeSize();
        return 0;
    }

    private static int GetSprite(LuaCall c) => c.PushObject(c.Self<Image>().Sprite);

    private static int SetSprite(LuaCall c)
    {
        c.Self<Image>().Sprite = c.CheckObject<Sprite>(2);
        return 0;
    }

    private static int GetType(LuaCall c) => c.PushEnum(c.Self<Image>().Type);

    private static int SetType(LuaCall c)
    {
        c.Self<Image>().Type = c.CheckEnum<ImageType>(2);
        return 0;
    }

    private static int GetFillCenter(LuaCall c) => c.Push(c.Self<Image>().FillCenter);

    private static int SetFillCenter(LuaCall c)
    {
        c.Self<Image>().FillCenter = c.CheckBool(2);
        return 0;
    }
}
