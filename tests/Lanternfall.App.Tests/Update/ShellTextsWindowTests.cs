/*
 * Runs the App as its own process and checks which language its update screen is drawn in. One
 * test takes a screenshot with the default settings and one with the language set to English, then
 * compares bands of rows: the picture must match while the title and the notice must differ. A
 * local update service holds back its version answer so that both shots catch the screen at the
 * same stage. The other test asks for a language that has no table and expects the App to exit
 * with an error.
 */
using System.Globalization;
using Lanternfall.Tools.DevServer.Update;
using StbImageSharp;

namespace Lanternfall.App.Tests.Update;

/// <summary>
/// The update screen in the App's window with each shipped text table: the same screen, its title, labels and
/// notice in the chosen language. The version query is held back, so the screen waits on "checking" in both.
/// </summary>
public sealed class ShellTextsWindowTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lf-texts-").FullName;

    [Fact]
    public async Task TheUpdateScreenIsDrawnWithTheDefaultTableOrTheEnglishOne()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests run under a display: use scripts/test.sh (xvfb-run).");
        var served = ContentFixture.Build(root, "served", ContentFixture.Files(3), "1.0.0.0");
        await using var server = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = served.Folder });
        // The answer is held for 20 seconds, so that the screenshot after 45 frames is taken while
        // the screen is still waiting. Without the delay the two runs could be caught at different
        // stages, and the picture would differ for reasons other than language.
        server.Faults.DelayMs = 20_000;
        server.Faults.Slow("version");

        var chinese = await Shot("default", []);
        var english = await Shot("en", ["--set", "Shell:Language=en"]);
        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(chinese.Path, Path.Combine(keep, "update-texts-default.png"), overwrite: true);
            File.Copy(english.Path, Path.Combine(keep, "update-texts-en.png"), overwrite: true);
        }

        // The sky and the logo are the same picture; the title and the notice at the bottom are not.
        Assert.Equal(0, Differing(chinese.Image, english.Image, 0, 560));
        Assert.True(Differing(chinese.Image, english.Image, 900, 960) > 500, "the title reads the same in both tables");
        Assert.True(Differing(chinese.Image, english.Image, 1195, 1255) > 500, "the notice reads the same in both tables");

        async Task<(string Path, ImageResult Image)> Shot(string name, string[] extra)
        {
            var shot = Path.Combine(root, name + ".png");
            // Each run has a data folder of its own, so nothing the first run stores can change
            // what the second one shows.
            string[] args =
            [
                "--frames", "45", "--data", Path.Combine(root, "data-" + name), "--screenshot", shot,
                "--set", "GMCDomainName=http://127.0.0.1", "--set", "GMCPort=" + server.Port.ToString(CultureInfo.InvariantCulture), .. extra,
            ];
            var result = await AppProcess.RunAsync(args, TimeSpan.FromSeconds(90));
            Assert.True(result.ExitCode == 0, result.ToString());
            // An exit code of 0 does not rule out a warning about the text table, so the log is
            // searched as well.
            Assert.DoesNotContain(result.Lines, l => l.StartsWith("[warning] ", StringComparison.Ordinal) && l.Contains("shell-texts", StringComparison.Ordinal));
            using var stream = File.OpenRead(shot);
            return (shot, ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
        }
    }

    [Fact]
    public async Task ALanguageWithoutATableIsRefusedByName()
    {
        // This run is headless and so, unlike the screenshot test, does not ask for a display.
        var result = await AppProcess.RunAsync(["--headless", "--frames", "1", "--data", Path.Combine(root, "data"), "--set", "Shell:Language=xx"], TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[error] Setting Shell:Language=xx: there is no shell-texts.xx.json beside the app.", result.Lines);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Pixels of the rows from <paramref name="top"/> to <paramref name="bottom"/> (of 1280) that differ.</summary>
    private static int Differing(ImageResult a, ImageResult b, int top, int bottom)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var count = 0;
        // The rows are given for a height of 1280 and scaled to the real image: at a height of
        // 640, rows 900 to 960 become 450 to 480, the last one excluded.
        for (var y = top * a.Height / 1280; y < bottom * a.Height / 1280; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var i = ((y * a.Width) + x) * 4;
                // The differences of red, green and blue are added up, and only a sum above 24
                // counts, so slight shading noise is ignored. Alpha, the fourth byte of the pixel,
                // is not compared.
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
