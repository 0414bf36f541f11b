/*
 * Runs the built App as a separate process through AppProcess and judges it by its exit code, its
 * printed output and the files it leaves. Each test instance has its own temporary folder, which
 * the runs that need data receive through --data and which Dispose removes. AppProcess throws when
 * a run outlasts its time limit, so a hang fails the test.
 */
namespace Lanternfall.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("lf-app-").FullName;

    [Fact]
    public async Task HeadlessRunOfAFewFramesExitsCleanly()
    {
        var result = await AppProcess.RunAsync(["--headless", "--unpaced", "--frames", "3", "--data", data], TimeSpan.FromSeconds(60));
        // Passing the result as the message puts the App's output into the failure, which a plain
        // comparison of exit codes would not show.
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.All(result.Lines, line => Assert.Matches(@"^\[(info|warning|error)\] |^\S", line));
    }

    [Theory]
    [InlineData("--set=oops", "--set expects KEY=VALUE")]
    [InlineData("--frames=-1", "--frames must be 0 or more")]
    [InlineData("--bogus", "--bogus")]
    public async Task BadArgumentsFailWithAMessage(string arg, string message)
    {
        var result = await AppProcess.RunAsync(["--headless", arg, "--data", data], TimeSpan.FromSeconds(30));
        Assert.NotEqual(0, result.ExitCode);
        // Both streams are joined, so the message may arrive on either.
        Assert.Contains(message, result.Stdout + result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public async Task UnknownSceneIsReported()
    {
        var result = await AppProcess.RunAsync(["--headless", "--scene", "Nowhere", "--frames", "1", "--data", data], TimeSpan.FromSeconds(30));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("[error] Unknown scene 'Nowhere'", result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public async Task HelpListsEveryFlag()
    {
        var result = await AppProcess.RunAsync(["--help"], TimeSpan.FromSeconds(30));
        Assert.Equal(0, result.ExitCode);
        foreach (var flag in new[] { "--headless", "--unpaced", "--frames", "--scene", "--data", "--content", "--set", "--screenshot", "--log" })
        {
            Assert.Contains(flag, result.Stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task WindowRunSavesAScreenshotOfTheGameScreen()
    {
        // This run has no --headless and opens a window, so a missing display is reported here
        // with a hint before the App starts.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests run under a display: use scripts/test.sh (xvfb-run).");
        var shot = Path.Combine(data, "shot.png");
        var log = Path.Combine(data, "run.log");
        var result = await AppProcess.RunAsync(["--frames", "10", "--data", data, "--screenshot", shot, "--log", log], TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = await File.ReadAllBytesAsync(shot);

        // PNG signature, then the IHDR chunk's width and height: the 720 x 1280 game screen.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The width starts at byte 16, after 8 signature bytes, 4 of chunk length and 4 of chunk
        // type; the height follows at 20. PNG stores both big-endian.
        Assert.Equal(720, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1280, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Contains("Screenshot saved", await File.ReadAllTextAsync(log), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so an IOException
        // leaves the folder behind.
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
