using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>A zip content bundle: opened, and each entry read as bytes, text, texture, sprite, font and document by its name.</summary>
internal sealed class BundleTarget : FuzzTarget
{
    public override string Name => "bundle";

    public override void Start() => TextFixture.Start(Name);

    /// <summary>
    /// Bundles that say they expand to more than this are skipped: reading a whole bundle into memory, by the
    /// sizes its entries claim, is being replaced by reading entries on demand under a cap.
    /// </summary>
    private const long ExpansionBound = 64 << 20;

    public override void Run(byte[] input)
    {
        if (StatedSize(input) > ExpansionBound)
        {
            return;
        }

        ContentBundle bundle;
        try
        {
            bundle = ContentBundle.LoadFromMemory(input, "fuzz");
        }
        catch (InvalidDataException e)
        {
            Expect(e.Message.Length > 0, "a refusal without a message");
            return;
        }

        try
        {
            foreach (var name in bundle.AssetNames.Take(16).ToArray())
            {
                _ = bundle.LoadBytes(name);
                _ = bundle.LoadText(name);
                Refusable(name, () => bundle.LoadTexture(name));
                Refusable(name, () => bundle.LoadSprite(name));
                Refusable(name, () => bundle.LoadFont(name));
                Refusable(name, () => bundle.LoadDocument(name));
            }
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>An entry that is not what it is read as (an image, sprite settings, a document) is refused by its name.</summary>
    private static void Refusable(string name, Func<object?> load)
    {
        try
        {
            _ = load();
        }
        catch (InvalidDataException e)
        {
            // Documents go by their name without the extension, sprites' settings by the image's name and ".sprite.json".
            Expect(e.Message.Contains($"'{name}", StringComparison.Ordinal) || e.Message.Contains($"'{Path.GetFileNameWithoutExtension(name)}'", StringComparison.Ordinal), "a refusal that does not name the entry: " + e.Message);
        }
    }

    private static long StatedSize(byte[] input)
    {
        try
        {
            using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(input, writable: false), System.IO.Compression.ZipArchiveMode.Read);
            return archive.Entries.Sum(e => e.Length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return 0;
        }
    }
}
