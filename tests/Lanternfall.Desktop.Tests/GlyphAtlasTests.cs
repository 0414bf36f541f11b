/*
 * Draws the same text in two separate window runs, once with a fresh glyph atlas and once after
 * hundreds of extra glyphs forced the atlas to grow, and compares the two screenshots. Shoot
 * builds the scene, runs the host and reports the atlas width on the CPU and GPU side; the engine
 * is initialized again between the runs.
 */
using System.Text;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

public sealed class GlyphAtlasTests : DesktopFixture
{
    private const string Sample = "灯火 Lanternfall";

    [Fact]
    public void TextLooksTheSameAfterItsAtlasGrewAndWasSentAgain()
    {
        var before = Shoot(fillAtlas: false, out var smallAtlas, out _);
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
        var after = Shoot(fillAtlas: true, out var grownAtlas, out var gpuWidth);

        Assert.Equal(512, smallAtlas);
        Assert.True(grownAtlas > 512, $"the atlas did not grow ({grownAtlas})");
        // Equal widths show that the grown atlas reached the GPU at its new size.
        Assert.Equal(grownAtlas, gpuWidth);

        // The sample's own glyphs moved in the atlas; drawn, they must not change.
        double diff = 0;
        var inked = 0;
        for (var y = 0; y < 80; y++)
        {
            for (var x = 0; x < 600; x++)
            {
                var a = PixelAt(before, x, y);
                var b = PixelAt(after, x, y);
                diff += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                // Counts bright pixels of the first picture, as two blank pictures would also
                // compare equal.
                inked += a.R > 128 ? 1 : 0;
            }
        }

        Assert.True(inked > 500, "the sample text drew nothing");
        // The mean is over 144,000 channel values, so the sum must stay below 72,000: about 94
        // pixels turning from black to white would fail.
        Assert.True(diff / (80 * 600 * 3) < 0.5, $"the text changed after the atlas grew (mean difference {diff / (80 * 600 * 3):F2})");
    }

    private StbImageSharp.ImageResult Shoot(bool fillAtlas, out int atlasWidth, out int gpuWidth)
    {
        var font = Font.FromFile(Font.DebianFontPath);
        var canvas = UI.Canvas().Placement;
        var sample = UI.Add<Text>(canvas, "Sample", 10, 10, 700, 70);
        sample.Font = font;
        sample.FontSize = 48;
        sample.Value = Sample;
        if (fillAtlas)
        {
            // Hundreds of other large glyphs, off the screen, to overflow the first atlas.
            var filler = UI.Add<Text>(canvas, "Filler", -5000, 0, 4000, 4000);
            filler.Font = font;
            filler.FontSize = 64;
            var many = new StringBuilder();
            // 300 glyphs at size 64 need roughly 1.2 million pixels; a 512 x 512 atlas has
            // 262,144.
            for (var c = 0x4E00; c < 0x4E00 + 300; c++)
            {
                many.Append((char)c);
            }

            filler.Value = many.ToString();
        }

        // A lambda can't capture an out parameter, so the hook writes to this local. It samples
        // the texture during rendering, while the host is running.
        var gpu = 0;
        EngineLoop.AddHook(FramePhase.Render, new EachFrame(() => gpu = (font.Atlas.BackendHandle as GpuTexture)?.Width ?? 0));
        var path = FileInData(fillAtlas ? "after.png" : "before.png");
        new DesktopHost(Fast(3, path)).Run();
        atlasWidth = font.Atlas.Width;
        gpuWidth = gpu;
        return ReadPng(path);
    }

    private sealed class EachFrame(Action action) : IFrameHook
    {
        public void RunFrame() => action();
    }
}
