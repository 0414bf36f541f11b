/*
 * Checks that the JSON entry named after an image, ui/frame.png.sprite.json for ui/frame.png,
 * shapes the sprite loaded from that image. The first test goes from a UI document through the
 * asset provider to the finished mesh, once with a bundle and once with a folder; the second feeds
 * in bad settings and reads the error. Provider writes the same files in either form and hands
 * back a disposable pair, so a test need not know which it got.
 */
using System.IO.Compression;
using System.Numerics;

namespace Lanternfall.Engine.Tests.Assets;

/// <summary>Sprites of bundle and folder images take border, pivot, scale and rectangle from the settings entry beside the image.</summary>
public sealed class SpriteSettingsTests : EngineFixture
{
    /// <summary>
    /// At 50 texels per 100 units one texel is 2 units wide, so the border of 1 texel becomes the 2
    /// units measured in the mesh.
    /// </summary>
    private const string Frame = """{ "border": [1, 1, 1, 1], "pivot": [0, 1], "pixelScale": 50 }""";

    private const string SlicedPanel = """
        { "objects": [ { "name": "Panel", "rect": { "extent": [100, 60] },
          "components": [ { "type": "Image", "settings": { "sprite": "ui/frame", "type": "Sliced" } } ] } ] }
        """;

    public static TheoryData<string> Providers => ["bundle", "folder"];

    [Theory]
    [MemberData(nameof(Providers))]
    public void ASlicedImageNamedInADocumentKeepsTheBorderOfItsSprite(string provider)
    {
        // Only frame.png has a settings entry; plain.png goes without to show the defaults. The
        // cast from char to byte is enough because the JSON is plain ASCII.
        using var assets = Provider(provider, ("ui/frame.png", TexturePngTests.TinyPng), ("ui/frame.png.sprite.json", Frame.Select(c => (byte)c).ToArray()), ("ui/plain.png", TexturePngTests.TinyPng));
        var panel = DocumentLoader.LoadPanel(DocumentJson.Parse(SlicedPanel, "sliced"), null, assets.Provider);
        var image = panel.FindComponent<Image>()!;
        Assert.Equal(new Vector4(1, 1, 1, 1), image.Sprite!.Border);
        Assert.Equal(new Vector2(0f, 1f), image.Sprite.Pivot);
        Assert.Equal(50f, image.Sprite.PixelScale);

        var canvas = SceneObject.CreateUI("canvas");
        canvas.AttachComponent<Canvas>();
        // The panel is put under a canvas and the UI rebuilt before the mesh is read.
        panel.Placement.MoveUnder(canvas.Placement, keepWorldPlace: false);
        UISystem.Rebuild();

        // Nine patches; the corners are 2 units (one texel at 50 texels per 100 units) whatever the size.
        Assert.Equal(9 * 4, image.Mesh.CurrentVertCount);
        var v = image.Mesh.Vertices;
        // Vertices 0 and 2 are opposite corners of the first patch, so their distance is the size
        // of a corner patch in both directions.
        Assert.Equal(2f, v[2].Position.X - v[0].Position.X, 3);
        Assert.Equal(2f, v[2].Position.Y - v[0].Position.Y, 3);

        // Without settings: the whole image, centred, no border.
        var plain = assets.Provider.LoadSprite("ui/plain")!;
        Assert.Equal((Vector4.Zero, new Vector2(0.5f, 0.5f), new Rect(0, 0, 2, 2)), (plain.Border, plain.Pivot, plain.Rect));
    }

    /// <summary>
    /// Three kinds of fault: a border with 2 numbers instead of 4, a 4 × 4 rectangle on a 2 × 2
    /// image, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{ \"border\": [1, 1] }", "'border' should be 4 numbers")]
    [InlineData("{ \"rect\": [0, 0, 4, 4] }", "does not lie inside")]
    [InlineData("[1, 2", "are not valid JSON")]
    public void Bad_sprite_settings_name_their_entry(string json, string message)
    {
        using var assets = Provider("bundle", ("ui/frame.png", TexturePngTests.TinyPng), ("ui/frame.png.sprite.json", json.Select(c => (byte)c).ToArray()));
        var e = Assert.Throws<InvalidDataException>(() => assets.Provider.LoadSprite("ui/frame"));
        Assert.Contains("ui/frame.png.sprite.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    private Assets Provider(string kind, params (string Name, byte[] Bytes)[] files)
    {
        if (kind == "folder")
        {
            var folder = Path.Combine(DataDir, "assets");
            foreach (var (name, bytes) in files)
            {
                var path = Path.Combine(folder, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }

            // A folder provider comes with no bundle, so disposing the pair does nothing.
            return new Assets(new FolderAssetProvider(folder), null);
        }

        var zipPath = Path.Combine(DataDir, "sprites.bundle");
        // The block closes the archive before it is opened as a bundle below; until then its
        // directory is not written.
        using (var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in files)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        var bundle = ContentBundle.Open(zipPath);
        // The bundle is passed twice: once as the provider the test reads from, once as what
        // Dispose has to unload.
        return new Assets(bundle, bundle);
    }

    private sealed record Assets(IAssetProvider Provider, ContentBundle? Bundle) : IDisposable
    {
        public void Dispose() => Bundle?.Unload(true);
    }
}
