using System.Runtime.CompilerServices;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The test panel drawn in a window compared with the picture checked in beside this file. To make the
/// reference afresh (after a deliberate change in drawing), run the test with LANTERNFALL_WRITE_REFERENCE=1,
/// look at the new picture, and check it in.
/// </summary>
public sealed class ReferenceImageTests : DesktopFixture
{
    private const string ReferenceName = "test-panel.png";

    // Mean absolute difference per channel, out of 255. llvmpipe draws the same picture every time; this
    // leaves room for another GL driver's rounding, not for anything misplaced.
    private const double Tolerance = 1.5;

    [Fact]
    public void TheTestPanelLooksLikeItsReferencePicture()
    {
        TestPanel.Build();
        var shot = FileInData("test-panel.png");
        new DesktopHost(Fast(3, shot)).Run();

        if (Environment.GetEnvironmentVariable("LANTERNFALL_WRITE_REFERENCE") == "1")
        {
            File.Copy(shot, SourceReferencePath(), overwrite: true);
            return;
        }

        var referencePath = Path.Combine(AppContext.BaseDirectory, "Reference", ReferenceName);
        Assert.True(File.Exists(referencePath), $"The reference picture {referencePath} is missing; make it with LANTERNFALL_WRITE_REFERENCE=1.");
        var expected = ReadPng(referencePath);
        var actual = ReadPng(shot);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));

        var sums = new double[4];
        for (var i = 0; i < expected.Data.Length; i++)
        {
            sums[i % 4] += Math.Abs(expected.Data[i] - actual.Data[i]);
        }

        var pixels = expected.Width * expected.Height;
        var keep = Path.Combine(Path.GetTempPath(), "lanternfall-test-panel-actual.png");
        for (var c = 0; c < 4; c++)
        {
            var mean = sums[c] / pixels;
            if (mean > Tolerance)
            {
                File.Copy(shot, keep, overwrite: true);
            }

            Assert.True(mean <= Tolerance, $"Channel {"RGBA"[c]} differs by {mean:F2} on average (at most {Tolerance} allowed); the picture drawn is kept at {keep}.");
        }
    }

    /// <summary>
    /// Without a screenshot the frame goes straight into the window at the size shown: the window must show the
    /// reference scaled down to it, with the bars of a letterbox left in their colour and nothing drawn on them.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(460, 640)]
    public void TheWindowShowsTheReferencePictureScaledToItsSize(int width, int height)
    {
        TestPanel.Build();
        var title = "Lanternfall picture test " + Guid.NewGuid().ToString("N");
        (int Width, int Height, byte[] Rgba)? shown = null;

        // The window shows the frame before the one being drawn; the panel stands still from the first frame on.
        EngineLoop.AddHook(FramePhase.Render, new CaptureHook(() =>
        {
            if (Engine.Time.FrameCount == 6)
            {
                shown = X11Windows.Capture(title);
            }
        }));
        var host = new DesktopHost(Fast(8) with { Title = title, WindowWidth = width, WindowHeight = height, ShowFrameTime = false });
        host.Run();

        Assert.True(shown is not null, "the test could not find its window on the X display");
        var (w, h, rgba) = shown.Value;
        Assert.Equal((width, height), (w, h));
        var reference = ReadPng(Path.Combine(AppContext.BaseDirectory, "Reference", ReferenceName));
        var scale = reference.Height / height;
        var left = (width - (reference.Width / scale)) / 2;
        var bars = host.Options.LetterboxColor;
        var sums = new double[3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var at = ((y * w) + x) * 4;
                if (x < left || x >= left + (reference.Width / scale))
                {
                    Assert.Equal(bars, new Color8(rgba[at], rgba[at + 1], rgba[at + 2], 255));
                    continue;
                }

                for (var c = 0; c < 3; c++)
                {
                    sums[c] += Math.Abs(rgba[at + c] - Average(reference, (x - left) * scale, y * scale, scale, c));
                }
            }
        }

        // Drawn at the window's size rather than shrunk from the full picture, edges land a little differently
        // (about 0.5 on average); a clip rectangle left unscaled costs about 6.
        var shownPixels = (double)(w - (2 * left)) * h;
        foreach (var sum in sums)
        {
            Assert.True(sum / shownPixels <= 1.5, $"The window differs from the reference by {sum / shownPixels:F2} on average in a channel.");
        }
    }

    private static double Average(StbImageSharp.ImageResult image, int x0, int y0, int size, int channel)
    {
        var sum = 0;
        for (var y = y0; y < y0 + size; y++)
        {
            for (var x = x0; x < x0 + size; x++)
            {
                sum += image.Data[(((y * image.Width) + x) * 4) + channel];
            }
        }

        return (double)sum / (size * size);
    }

    private static string SourceReferencePath([CallerFilePath] string thisFile = "")
        => Path.Combine(Path.GetDirectoryName(thisFile)!, "Reference", ReferenceName);

    private sealed class CaptureHook(Action capture) : IFrameHook
    {
        public void RunFrame() => capture();
    }
}
