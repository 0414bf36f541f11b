/*
 * Builds a zip bundle in memory with one whole and one truncated copy of the same font, then
 * checks both loads, the logged error and the font a text falls back to.
 */
using System.IO.Compression;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>A damaged font in a content bundle never reaches the rasterizer; texts that asked for it draw with the default font.</summary>
public sealed class BundleFontTests : DesktopFixture
{
    [Fact]
    public void ADamagedBundleFontIsAnErrorAndItsTextDrawsWithTheDefaultFont()
    {
        var font = File.ReadAllBytes(Font.DebianFontPath);
        using var zip = new MemoryStream();
        // Disposing the archive writes the zip's directory, so this block must end before ToArray;
        // leaveOpen keeps the stream usable.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, "fonts/cut.ttc", font[..4096]);
            Add(archive, "fonts/whole.ttc", font);
        }

        var bundle = ContentBundle.LoadFromMemory(zip.ToArray());
        Assert.NotNull(bundle.LoadFont("fonts/whole.ttc"));
        Assert.Null(bundle.LoadFont("fonts/cut.ttc"));
        // Checked before the damaged font is loaded again below, so the single error belongs to
        // one load.
        var error = Assert.Single(Logged, l => l.Type == LogType.Error);
        Assert.StartsWith("Font 'fonts/cut.ttc' cannot be used: ", error.Message);

        var text = UI.Add<Text>(UI.Canvas().Placement, "Label", 10, 10, 400, 60);
        text.Font = bundle.LoadFont("fonts/cut.ttc");
        text.FontSize = 32;
        text.Value = "灯火 Lanternfall";
        UISystem.Rebuild();
        Assert.Same(Font.Default, text.FontForRendering);
        Assert.True(text.Mesh.CurrentVertCount > 0);
    }

    private static void Add(ZipArchive archive, string name, byte[] bytes)
    {
        // A zip being created allows one open entry at a time, so the stream is closed before the
        // next Add.
        using var stream = archive.CreateEntry(name).Open();
        stream.Write(bytes);
    }
}
