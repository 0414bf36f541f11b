using System.IO.Compression;

namespace Lanternfall.Engine;

/// <summary>
/// A content bundle: a zip of assets, found by name. A name matches an entry's path exactly, else ignoring
/// case, else without its extension ("ui/bg" finds "ui/bg.png"). The zip stays open and an entry is unpacked
/// on first use (at most <see cref="ExpandLimitBytes"/> for the whole bundle); its bytes, textures, sprites,
/// fonts and documents are shared after that; <see cref="Unload"/> closes the zip and can destroy them.
/// </summary>
public sealed class ContentBundle : EngineObject, IAssetProvider
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    // One per engine run: the run's frames finish its loads.
    private static FramePoller<ContentBundleLoad> Pump => EngineContext.Current.BundleLoads ??= new(static r => r.Poll());
    private readonly BundleArchive archive;
    private readonly Dictionary<string, System.IO.Compression.ZipArchiveEntry> entries;
    private readonly Dictionary<string, byte[]> unpacked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> byLowerName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDocument> documents = new(StringComparer.Ordinal);
    private bool unloaded;

    /// <summary>The most bytes a bundle may unpack to, over all its entries; 256 MiB unless the host sets another.</summary>
    public static long ExpandLimitBytes
    {
        get => EngineContext.Current.BundleLimitBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EngineContext.Current.BundleLimitBytes = value;
        }
    }

    private ContentBundle(string name, BundleArchive archive)
    {
        Name = name;
        this.archive = archive;
        entries = archive.Entries;
        foreach (var key in entries.Keys)
        {
            byLowerName.TryAdd(key.ToLowerInvariant(), key);
            var dot = key.LastIndexOf('.');
            if (dot > key.LastIndexOf('/') + 1)
            {
                byLowerName.TryAdd(key[..dot].ToLowerInvariant(), key);
            }
        }
    }

    public IReadOnlyCollection<string> AssetNames => entries.Keys;

    /// <summary>Reads a bundle file now.</summary>
    public static ContentBundle Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new ContentBundle(Path.GetFileNameWithoutExtension(path), BundleArchive.OpenFile(path, ExpandLimitBytes));
    }

    /// <summary>Reads a bundle file in the background; the request gives the bundle when done.</summary>
    public static ContentBundleLoad OpenAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = Path.GetFileNameWithoutExtension(path);
        var limit = ExpandLimitBytes;
        var task = Task.Run(() => BundleArchive.OpenFile(path, limit));
        var request = new ContentBundleLoad(path, task, archive => new ContentBundle(name, archive));
        Pump.Add(request);
        return request;
    }

    public static ContentBundle LoadFromMemory(byte[] zip, string name = "bundle")
    {
        ArgumentNullException.ThrowIfNull(zip);
        return new ContentBundle(name, BundleArchive.Open(new MemoryStream(zip, writable: false), name, ExpandLimitBytes));
    }

    public bool Contains(string name) => Resolve(name) is not null;

    /// <summary>The entry's bytes, unpacked on first use; raises <see cref="InvalidDataException"/> for a damaged entry.</summary>
    public byte[]? LoadBytes(string name) => Resolve(name) is { } key ? Unpack(key) : null;

    public string? LoadText(string name) => LoadBytes(name) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    public Texture? LoadTexture(string name)
    {
        var key = ResolveImage(name);
        if (key is null)
        {
            return null;
        }

        return Cached(key, "t:", () =>
        {
            var t = Texture.FromEncoded(Unpack(key), key);
            t.Name = key;
            return t;
        });
    }

    public Sprite? LoadSprite(string name)
    {
        var key = ResolveImage(name);
        if (key is null)
        {
            return null;
        }

        return Cached(key, "s:", () =>
        {
            var settings = Resolve(SpriteSettings.EntryFor(key)) is { } k ? Unpack(k) : null;
            return SpriteSettings.Create(LoadTexture(key)!, key, settings);
        });
    }

    public Font? LoadFont(string name)
    {
        var key = Resolve(name);
        if (key is null)
        {
            return null;
        }

        try
        {
            return Cached(key, "f:", () =>
            {
                var f = Font.FromBytes(Unpack(key), key);
                f.Name = key;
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

    /// <summary>A one-shot clip of a WAV, Ogg Vorbis or MP3 entry, made on first use and shared after; null when there is no such entry.</summary>
    public SoundClip? LoadSound(string name)
    {
        var key = Resolve(name);
        return key is null ? null : Cached(key, "c:", () => SoundClip.FromBytes(Unpack(key), key));
    }

    /// <summary>A streamed track of a WAV, Ogg Vorbis or MP3 entry, made on first use and shared after; null when there is no such entry.</summary>
    public MusicTrack? LoadMusic(string name)
    {
        var key = Resolve(name);
        return key is null ? null : Cached(key, "m:", () => MusicTrack.FromBytes(Unpack(key), key));
    }

    public SceneDocument? LoadDocument(string name)
    {
        ThrowIfUnloaded();
        var key = Resolve(name) ?? Resolve(name + ".json");
        if (key is null)
        {
            return null;
        }

        if (!documents.TryGetValue(key, out var doc))
        {
            doc = DocumentJson.Parse(System.Text.Encoding.UTF8.GetString(Unpack(key)), Path.GetFileNameWithoutExtension(key));
            documents[key] = doc;
        }

        return doc;
    }

    /// <summary>An asset by type: Texture, Sprite, Font, SoundClip, MusicTrack, SceneDocument, byte[] or string.</summary>
    public object? GetAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Texture))
        {
            return LoadTexture(name);
        }

        if (type == typeof(Sprite))
        {
            return LoadSprite(name);
        }

        if (type == typeof(Font))
        {
            return LoadFont(name);
        }

        if (type == typeof(SoundClip))
        {
            return LoadSound(name);
        }

        if (type == typeof(MusicTrack))
        {
            return LoadMusic(name);
        }

        if (type == typeof(SceneDocument))
        {
            return LoadDocument(name);
        }

        if (type == typeof(string))
        {
            return LoadText(name);
        }

        return type == typeof(byte[]) ? LoadBytes(name) : throw new ArgumentException($"Bundles hold no assets of type {type.Name}.", nameof(type));
    }

    /// <summary>Forgets the bundle's files; with <paramref name="unloadAllLoadedObjects"/> also destroys what it decoded.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
        {
            foreach (var o in loaded.Values)
            {
                DestroyAtOnce(o);
            }
        }

        loaded.Clear();
        documents.Clear();
        unpacked.Clear();
        entries.Clear();
        byLowerName.Clear();
        archive.Dispose();
        unloaded = true;
    }

    /// <summary>
    /// Destroying the bundle leaves its decoded assets alive; only an explicit Unload(true) takes
    /// them along.
    /// </summary>
    private protected override void OnDestroyObject() => Unload(false);

    private byte[] Unpack(string key)
    {
        if (!unpacked.TryGetValue(key, out var bytes))
        {
            bytes = archive.Read(key);
            unpacked[key] = bytes;
        }

        return bytes;
    }

    private string? Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfUnloaded();
        // Brings the name to the form of the keys: "\UI\Bg" becomes "UI/Bg", misses the exact
        // match, and is then looked up as "ui/bg", which can lead to "ui/bg.png".
        var n = name.Replace('\\', '/').TrimStart('/');
        if (entries.ContainsKey(n))
        {
            return n;
        }

        return byLowerName.GetValueOrDefault(n.ToLowerInvariant());
    }

    private string? ResolveImage(string name)
    {
        var key = Resolve(name);
        if (key is not null && ImageExtensions.Any(e => key.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
        {
            return key;
        }

        // Reached when the name found nothing or something that is no image. If "ui/bg" led to
        // "ui/bg.json", this still finds "ui/bg.png"; the order of the extensions decides between
        // several images.
        foreach (var ext in ImageExtensions)
        {
            var k = Resolve(name + ext);
            if (k is not null)
            {
                return k;
            }
        }

        return null;
    }

    private T Cached<T>(string key, string kind, Func<T> make)
        where T : EngineObject
    {
        ThrowIfUnloaded();
        // A destroyed object counts as missing and is made anew. The cast holds because each kind
        // prefix is used with one type.
        if (loaded.TryGetValue(kind + key, out var o) && !o.IsDestroyed)
        {
            return (T)o;
        }

        // May re-enter this method, as a sprite loads its texture, so the result is stored only
        // after make returns.
        var made = make();
        loaded[kind + key] = made;
        return made;
    }

    private void ThrowIfUnloaded()
    {
        if (unloaded)
        {
            throw new InvalidOperationException($"Content bundle '{Name}' was unloaded.");
        }
    }
}
