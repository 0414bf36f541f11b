using System.Runtime.CompilerServices;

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

    private static string SourceReferencePath([CallerFilePath] string thisFile = "")
        => Path.Combine(Path.GetDirectoryName(thisFile)!, "Reference", ReferenceName);
}
