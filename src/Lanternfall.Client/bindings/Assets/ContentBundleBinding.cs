using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>ContentBundle</c>: content bundles and their assets by name.</summary>
internal static class ContentBundleBinding
{
    public static void Register(LuaRegistrar r) => r.Class<ContentBundle>("ContentBundle")
        .Function("LoadFromFile", LoadFromFile, 1)
        .Function("LoadFromFileAsync", LoadFromFileAsync, 1)
        .Method("Contains", Contains, 2)
        .Method("LoadAsset", LoadAsset, 2, 3)
        .Method("LoadTexture", LoadTexture, 2)
        .Method("LoadSprite", LoadSprite, 2)
        .Method("LoadText", LoadText, 2)
        .Method("LoadBytes", LoadBytes, 2)
        .Method("GetAllAssetNames", GetAllAssetNames, 1)
        .Method("Unload", Unload, 2)
        .Field("name", GetName)
        .Equality()
        .End();

    private static int LoadFromFile(LuaCall c) => c.PushObject(ContentBundle.LoadFromFile(c.CheckString(1)));

    private static int LoadFromFileAsync(LuaCall c) => c.PushObject(ContentBundle.LoadFromFileAsync(c.CheckString(1)));

    private static int Contains(LuaCall c) => c.Push(c.Self<ContentBundle>().Contains(c.CheckString(2)));

    /// <summary>LoadAsset(name [, kind]): kind "Sprite" (the default), "Texture", "Font", "TextAsset" or "Bytes".</summary>
    private static int LoadAsset(LuaCall c)
    {
        var bundle = c.Self<ContentBundle>();
        var name = c.CheckString(2);
        var kind = c.Count >= 3 ? c.CheckString(3) : "Sprite";
        return kind switch
        {
            "Sprite" => c.PushObject(bundle.LoadSprite(name)),
            "Texture" or "Texture" => c.PushObject(bundle.LoadTexture(name)),
            "Font" => c.PushObject(bundle.LoadFont(name)),
            "TextAsset" => c.Push(bundle.LoadText(name)),
            "Bytes" => bundle.LoadBytes(name) is { } b ? c.PushBytes(b) : c.PushNil(),
            _ => throw new ArgumentException($"Unknown asset kind '{kind}'; use Sprite, Texture, Font, TextAsset or Bytes."),
        };
    }

    private static int LoadTexture(LuaCall c) => c.PushObject(c.Self<ContentBundle>().LoadTexture(c.CheckString(2)));

    private static int LoadSprite(LuaCall c) => c.PushObject(c.Self<ContentBundle>().LoadSprite(c.CheckString(2)));

    private static int LoadText(LuaCall c) => c.Push(c.Self<ContentBundle>().LoadText(c.CheckString(2)));

    private static int LoadBytes(LuaCall c) => c.Self<ContentBundle>().LoadBytes(c.CheckString(2)) is { } b ? c.PushBytes(b) : c.PushNil();

    private static int GetAllAssetNames(LuaCall c) => c.PushArray(c.Self<ContentBundle>().AssetNames.ToArray());

    private static int Unload(LuaCall c)
    {
        c.Self<ContentBundle>().Unload(c.CheckBool(2));
        return 0;
    }

    private static int GetName(LuaCall c) => c.Push(c.Self<ContentBundle>().Name);
}
