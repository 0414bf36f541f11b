/*
 * Serves assets straight from the files under one folder. PathOf turns a name into a full path
 * inside the root, or null, and the other lookups rest on it. Textures, sprites and fonts are
 * decoded through Cached and documents are kept by full path, while LoadBytes reads the file again
 * on each call.
 */
namespace Lanternfall.Engine;

/// <summary>
/// Assets from the files of a folder, by relative path ("ui/bg.png", or "ui/bg" for an image). Names that
/// would leave the folder are refused. Decoded assets are kept and shared.
/// </summary>
public sealed class FolderAssetProvider : IAssetProvider
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private readonly string root;
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDocument> documents = new(StringComparer.Ordinal);

    public FolderAssetProvider(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        // A folder given with its trailing separator must not refuse every name inside it.
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    public string Folder => root;

    public bool Contains(string name) => PathOf(name) is not null;

    public byte[]? LoadBytes(string name) => PathOf(name) is { } p ? File.ReadAllBytes(p) : null;

    public Texture? LoadTexture(string name)
    {
        var key = ImageName(name);
        return key is null ? null : Cached("t:" + key, () =>
        {
            var t = Texture.FromFile(PathOf(key)!);
            t.Name = key;
            return t;
        });
    }

    public Sprite? LoadSprite(string name)
    {
        var key = ImageName(name);
        return key is null ? null : Cached("s:" + key, () =>
        {
            // A missing settings file is normal and passes null on to Create.
            var settings = PathOf(SpriteSettings.EntryFor(key)) is { } p ? File.ReadAllBytes(p) : null;
            return SpriteSettings.Create(LoadTexture(key)!, key, settings);
        });
    }

    public Font? LoadFont(string name)
    {
        var path = PathOf(name);
        if (path is null)
        {
            return null;
        }

        try
        {
            // A font that fails to decode is not stored, so the next request tries the file again.
            return Cached("f:" + name, () =>
            {
                var f = Font.FromFile(path);
                f.Name = name;
                return f;
            });
        }
        catch (InvalidDataException e)
        {
            // A damaged font is never handed to the rasterizer; texts that asked for it use the default font.
            Log.Error(e.Message);
            return null;
        }
    }

    public SceneDocument? LoadDocument(string name)
    {
        var path = PathOf(name) ?? PathOf(name + ".json");
        if (path is null)
        {
            return null;
        }

        // Keyed by full path, so "ui/menu" falling back to "ui/menu.json" shares one document with
        // the full name.
        if (!documents.TryGetValue(path, out var doc))
        {
            doc = DocumentJson.Load(path);
            documents[path] = doc;
        }

        return doc;
    }

    /// <summary>
    /// Returns a name, not a path, because callers use it as both cache key and object name.
    /// "ui/bg" gives "ui/bg.png" if that file exists, else the next extension is tried.
    /// </summary>
    private string? ImageName(string name)
    {
        if (ImageExtensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && PathOf(name) is not null)
        {
            return name;
        }

        foreach (var ext in ImageExtensions)
        {
            if (PathOf(name + ext) is not null)
            {
                return name + ext;
            }
        }

        return null;
    }

    private string? PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Leading slashes are removed because Path.Combine drops the root when its second part is
        // rooted. GetFullPath resolves any ".." before the check below.
        var full = Path.GetFullPath(Path.Combine(root, name.TrimStart('/', '\\')));
        // The added separator keeps out sibling folders: with root "/data/ui", the path
        // "/data/ui2/a.png" does not pass.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        return File.Exists(full) ? full : null;
    }

    private T Cached<T>(string key, Func<T> make)
        where T : EngineObject
    {
        // A destroyed asset is decoded again instead of being returned.
        if (loaded.TryGetValue(key, out var o) && !o.IsDestroyed)
        {
            return (T)o;
        }

        var made = make();
        loaded[key] = made;
        return made;
    }
}
