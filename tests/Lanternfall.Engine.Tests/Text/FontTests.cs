/*
 * Covers how a font file is chosen, refused and put to use, through Font's static path settings
 * and the texts drawn with them. Font.Default follows DefaultFontPath and then FallbackFontPath,
 * and UISystem.Rebuild carries a change into the meshes and draw batches. These settings are
 * shared static state, so the test that changes them ends by initializing the engine again.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.Text;

/// <summary>Where the default font comes from, and that the collection it comes in reads as one face with Chinese and Latin.</summary>
public sealed class FontTests : EngineFixture
{
    [Fact]
    public void TheFirstFaceOfACollectionCoversChineseAndLatin()
    {
        var font = Font.FromFile(Font.DebianFontPath);
        try
        {
            foreach (var c in "Aa9灯火检测中，")
            {
                Assert.True(font.HasCharacter(c), $"'{c}' is missing");
                // The full-width comma need only be present in the font; its bitmap is not asked
                // for.
                Assert.True(font.GetGlyph(c, 24, bold: false).HasBitmap || c == '，');
            }

            // Heights count upwards from the baseline, so the descent is negative.
            Assert.True(font.Ascent(24) > 0 && font.Descent(24) < 0);
        }
        finally
        {
            EngineObject.DestroyAtOnce(font);
        }
    }

    [Theory]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("folder", "is not a regular file")]
    [InlineData("huge.ttf", "is 268435457 bytes long, more than the 268435456 bytes one may have")]
    public void AFontFileThatIsNoFileOrTooLongIsRefusedBeforeItIsRead(string name, string message)
    {
        // A name with a leading slash is used as it stands; the others are made inside the test's
        // data folder.
        var path = name.StartsWith('/') ? name : Path.Combine(DataDir, name);
        if (name == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (!name.StartsWith('/'))
        {
            // Sparse: its length is all the refusal may look at.
            using var file = File.Create(path);
            // One byte over the limit, 268435456 + 1, is the smallest length that must be refused.
            file.SetLength(Font.MaxFileBytes + 1);
        }

        var error = Assert.ThrowsAny<Exception>(() => Font.FromFile(path));
        // The cases may throw different exception types, so both are allowed here and the exact
        // message tells the refusals apart.
        Assert.True(error is IOException or InvalidDataException, error.ToString());
        Assert.Equal("The font file '" + path + "' " + message + ".", error.Message);
    }

    [Fact]
    public void TheFontSettingReplacesTheLookedUpFontAndDrawnTextsFollowIt()
    {
        var copy = Path.Combine(DataDir, "setting-font.ttc");
        File.Copy(Font.DebianFontPath, copy);
        // Held on to so that the first batch can be matched with the looked-up font's atlas before
        // the setting changes.
        var looked = Font.Default;
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AttachComponent<Canvas>();
        var label = SceneObject.CreateUI("label", canvas.Placement).AttachComponent<Engine.Text>();
        ((UIRect)label.Placement).Extent = new Vector2(300f, 40f);
        label.Value = "设置 font";
        UISystem.Rebuild();
        Assert.Same(looked.Atlas, UISystem.DrawList.Batches[0].Texture);

        try
        {
            Font.DefaultFontPath = copy;
            UISystem.Rebuild();
            // The font is named after its file without the extension, which shows that the copy
            // was loaded and not the file it was made from.
            Assert.Equal("setting-font", Font.Default.Name);
            Assert.Same(Font.Default.Atlas, UISystem.DrawList.Batches[0].Texture);
            Assert.True(label.Mesh.CurrentVertCount > 0);

            // A setting that names no file says so, once, and texts fall back to the fallback font.
            Font.DefaultFontPath = Path.Combine(DataDir, "missing.ttf");
            UISystem.Rebuild();
            // The second rebuild would log the error again if the failed lookup were repeated each
            // time; Assert.Single below rules that out.
            UISystem.Rebuild();
            var error = Assert.Single(Logged, l => l.Type == LogType.Error);
            Assert.Contains("missing.ttf' set for the default font does not exist", error.Message);
            Assert.Equal("wqy-microhei", Font.Default.Name);
            Assert.True(label.Mesh.CurrentVertCount > 0);

            // With no fallback either, texts draw nothing rather than fail every frame.
            Font.FallbackFontPath = Path.Combine(DataDir, "missing-too.ttf");
            UISystem.Rebuild();
            UISystem.Rebuild();
            Assert.Equal(0, label.Mesh.CurrentVertCount);

            // The host hands the setting over in the engine options.
            EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
            // Options without a FontPath clear the setting, so the missing path set above does not
            // outlive a new start.
            Assert.Null(Font.DefaultFontPath);
            EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir, FontPath = copy });
            Assert.Equal(copy, Font.DefaultFontPath);
        }
        finally
        {
            // Runs even after a failed assertion and clears DefaultFontPath, which would otherwise
            // still name a file in this test's folder.
            EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
        }
    }
}
