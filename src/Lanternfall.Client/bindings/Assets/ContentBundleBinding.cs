/*
 * Lets scripts open a content bundle, at once or asynchronously, and load its assets by name. The
 * typed loaders are thin lambdas over the engine's bundle, while GetAsset reads the Lua arguments
 * itself and picks the loader from a kind string. Raw bytes are wrapped or pushed as Lua bytes,
 * and a missing entry becomes nil.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>ContentBundle</c>: content bundles and their assets by name.</summary>
internal static class ContentBundleBinding
{
    /// <summary>
    /// GetAsset is registered as a raw handler, because its result type depends on an argument; the
    /// 2 and 3 fit the positions it reads, with the bundle itself counted as the first. LoadBytes
    /// turns null into LuaBytes.Nil, and ListAssets copies the names into an array.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<ContentBundle>("ContentBundle")
        .Function("Open", static (string path) => ContentBundle.Open(path))
        .Function("OpenAsync", static (string path) => ContentBundle.OpenAsync(path))
        .Method("Contains", static (ContentBundle b, string name) => b.Contains(name))
        .Method("GetAsset", GetAsset, 2, 3)
        .Method("LoadTexture", static (ContentBundle b, string name) => b.LoadTexture(name))
        .Method("LoadSprite", static (ContentBundle b, string name) => b.LoadSprite(name))
        .Method("LoadSound", static (ContentBundle b, string name) => b.LoadSound(name))
        .Method("LoadMusic", static (ContentBundle b, string name) => b.LoadMusic(name))
        .Method("LoadText", static (ContentBundle b, string name) => b.LoadText(name))
        .Method("LoadBytes", static (ContentBundle b, string name) => b.LoadBytes(name) is { } bytes ? new LuaBytes(bytes) : LuaBytes.Nil)
        .Method("ListAssets", static (ContentBundle b) => b.AssetNames.ToArray())
        .Method("Unload", static (ContentBundle b, bool unloadAllLoadedObjects) => b.Unload(unloadAllLoadedObjects))
        .Field("name", static (ContentBundle b) => b.Name)
        .Equality()
        .End();

    /// <summary>GetAsset(name [, kind]): kind "Sprite" (the default), "Texture", "Font", "SoundClip", "MusicTrack", "TextAsset" or "Bytes"; one result of the kind's type.</summary>
    private static int GetAsset(LuaCall c)
    {
        var bundle = c.Self<ContentBundle>();
        var name = c.CheckString(2);
        // The default depends on the argument count, not the value: b:GetAsset("icon") has a count
        // of 2 and loads a sprite, but a third argument that is present must pass CheckString.
        var kind = c.Count >= 3 ? c.CheckString(3) : "Sprite";
        // Kinds match exactly and by case, so "sprite" throws. Objects, text and bytes have
        // separate push calls, and the chosen push's return value is the handler's result.
        return kind switch
        {
            "Sprite" => c.PushObject(bundle.LoadSprite(name)),
            "Texture" => c.PushObject(bundle.LoadTexture(name)),
            "Font" => c.PushObject(bundle.LoadFont(name)),
            "SoundClip" => c.PushObject(bundle.LoadSound(name)),
            "MusicTrack" => c.PushObject(bundle.LoadMusic(name)),
            "TextAsset" => c.Push(bundle.LoadText(name)),
            "Bytes" => bundle.LoadBytes(name) is { } b ? c.PushBytes(b) : c.PushNil(),
            _ => throw new ArgumentException($"Unknown asset kind '{kind}'; use Sprite, Texture, Font, SoundClip, MusicTrack, TextAsset or Bytes."),
        };
    }

}
