using System.Net;
using System.Net.Sockets;

namespace Lanternfall.App.Tests.Text;

/// <summary>
/// A damaged font named by the settings never reaches the rasterizer: the App (a child process, so a crash
/// would only fail the case) logs an error and draws its texts with the fallback font. Damage inside single
/// outlines is found when the glyph is drawn: those glyphs stay empty and the error is logged once.
/// </summary>
public sealed class DamagedFontTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lf-font-").FullName;

    // An update service that takes the connection and never answers: the update screen stays, texts and all.
    private readonly TcpListener silentService = new(IPAddress.Loopback, 0);

    public DamagedFontTests()
    {
        silentService.Start();
    }

    private string ServicePort => ((IPEndPoint)silentService.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<string> Kinds => new(DamagedFont.Kinds.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ADamagedFontSettingIsAnErrorAndTheRunGoesOn(string kind)
    {
        var font = DamagedFont.Write(kind, folder);

        // The update screen lays out its Chinese texts from the first frame; headless runs rasterize them too.
        var result = await AppProcess.RunAsync(
            ["--headless", "--unpaced", "--frames", "10", "--data", Path.Combine(folder, "data"), "--set", "Device:FontPath=" + font, "--set", "GMCPort=" + ServicePort],
            TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.ToString());
        var errors = result.Lines.Where(l => l.StartsWith("[error] ", StringComparison.Ordinal)).ToArray();
        if (DamagedFont.IsGlyphDamage(kind))
        {
            Assert.Single(errors, e => e.Contains("Font 'damaged' has a damaged outline", StringComparison.Ordinal));
        }
        else
        {
            var error = Assert.Single(errors, e => e.Contains("Cannot load the default font: Font 'damaged' cannot be used: ", StringComparison.Ordinal));
            Assert.Contains("instead.", error, StringComparison.Ordinal);
        }
    }

    // Devices and pipes have no end (or no writer): the App must neither read them for ever nor wait on them.
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public async Task AFontSettingThatIsNotARegularFileIsRefusedOnceAndTheFallbackDraws(string setting)
    {
        var font = setting;
        if (setting == "fifo")
        {
            font = Path.Combine(folder, "font.fifo");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [font]);
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        var result = await AppProcess.RunAsync(
            ["--headless", "--unpaced", "--frames", "10", "--data", Path.Combine(folder, "data"), "--set", "Device:FontPath=" + font, "--set", "GMCPort=" + ServicePort],
            TimeSpan.FromSeconds(30));

        Assert.True(result.ExitCode == 0, result.ToString());
        var error = Assert.Single(result.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
        Assert.StartsWith("[error] Cannot load the default font: The font file '" + font + "' is not a regular file.", error, StringComparison.Ordinal);
        Assert.EndsWith("instead.", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task InAWindowTheTextsOfADamagedFontSettingAreDrawnWithTheFallbackFont()
    {
        var shots = new List<string>();
        foreach (var fontSetting in new[] { DamagedFont.SourcePath, DamagedFont.Write("cut in the middle of the outlines", folder) })
        {
            var shot = Path.Combine(folder, $"shot{shots.Count}.png");
            var result = await AppProcess.RunAsync(
                ["--frames", "30", "--data", Path.Combine(folder, "data" + shots.Count), "--screenshot", shot, "--set", "Device:FontPath=" + fontSetting, "--set", "GMCPort=" + ServicePort],
                TimeSpan.FromSeconds(60));
            Assert.True(result.ExitCode == 0, result.ToString());
            shots.Add(shot);
        }

        // The same update screen, its texts drawn with the same glyphs: the two pictures match.
        var good = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shots[0]), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var fallback = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shots[1]), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((good.Width, good.Height), (fallback.Width, fallback.Height));
        var light = 0;
        for (var i = 0; i < good.Data.Length; i += 4)
        {
            light += good.Data[i] > 200 && good.Data[i + 1] > 200 && good.Data[i + 2] > 200 ? 1 : 0;
        }

        Assert.True(light > 500, $"the update screen's white texts are missing ({light} white pixels)");
        var differing = 0;
        for (var i = 0; i < good.Data.Length; i++)
        {
            differing += Math.Abs(good.Data[i] - fallback.Data[i]) > 40 ? 1 : 0;
        }

        Assert.True(differing < good.Data.Length / 200, $"{differing} of {good.Data.Length} channel values differ");
    }

    public void Dispose()
    {
        silentService.Stop();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
