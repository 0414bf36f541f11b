/*
 * Runs the built App as a separate process through AppProcess.RunAsync and checks what a caller of
 * the command line sees: exit code, output streams and written files. Cases cover a clean headless
 * run, rejected arguments, an unknown scene, the help text, a missing display and a real window
 * run. Rejected values and an unknown scene exit with 2, a display that cannot be opened with 1.
 * Every run but the help one gets the test's own temporary data folder.
 */
namespace Lanternfall.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own empty
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("lf-app-").FullName;

    [Fact]
    public async Task HeadlessRunOfAFewFramesExitsCleanly()
    {
        var result = await AppProcess.RunAsync(["--headless", "--unpaced", "--frames", "3", "--data", data], TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        // Only an empty line or one that starts with white space fails this, such as the indented
        // "   at" frames of a .NET stack trace.
        Assert.All(result.Lines, line => Assert.Matches(@"^\[(info|warning|error)\] |^\S", line));
    }

    [Theory]
    [InlineData("--set=oops", "--set expects KEY=VALUE")]
    [InlineData("--frames=-1", "--frames must be 0 or more")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--set=BundleLimitBytes=lots", "Setting Game:BundleLimitBytes must be a whole number of 0 or more, got 'lots'.")]
    public async Task BadArgumentsFailWithAMessage(string arg, string message)
    {
        var result = await AppProcess.RunAsync(["--headless", arg, "--data", data], TimeSpan.FromSeconds(30));
        Assert.NotEqual(0, result.ExitCode);
        // Either stream may carry the message here. The last row also shows that a key given
        // without a section is reported under "Game:".
        Assert.Contains(message, result.Stdout + result.Stderr, StringComparison.Ordinal);
    }

    // A malformed value used to end in an unhandled exception (exit 134) and the others in the whole help text.
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number of frames (0 or more), got 'abc'.")]
    [InlineData("--frames 99999999999", "--frames expects a whole number of frames (0 or more), got '99999999999'.")]
    [InlineData("--frames=-1", "--frames must be 0 or more.")]
    [InlineData("--set oops", "--set expects KEY=VALUE, got 'oops'.")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'.")]
    public async Task ABadValueGetsOneLineNamingTheOptionAndExitsWithTwo(string args, string line)
    {
        // Splitting at the space passes "--frames abc" as two arguments, while "--frames=-1" stays
        // one.
        var result = await AppProcess.RunAsync(["--headless", .. args.Split(' '), "--data", data], TimeSpan.FromSeconds(30));

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Equal("", result.Stdout);
        // Only trailing line feeds are trimmed, so any further line, such as help text, breaks the
        // equality.
        Assert.Equal(line, result.Stderr.TrimEnd('\n'));
    }

    [Fact]
    public async Task UnknownSceneIsReported()
    {
        var result = await AppProcess.RunAsync(["--headless", "--scene", "Nowhere", "--frames", "1", "--data", data], TimeSpan.FromSeconds(30));
        Assert.Equal(2, result.ExitCode);
        // Unlike a rejected argument, this is reported as a log line on standard output.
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

    // A display number with no server behind it: no socket in /tmp/.X11-unix, nothing on its TCP port.
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4789", "the X server of DISPLAY=:4789 cannot be reached")]
    public async Task AWindowRunWithoutAReachableDisplayFailsWithAClearMessage(string display, string message)
    {
        // An X server for display N listens on the socket XN; if one answered at 4789, the second
        // row could open its window.
        Assert.False(File.Exists("/tmp/.X11-unix/X4789"), "display :4789 exists on this machine; the case needs one that does not");
        // These entries override the inherited environment; emptying WAYLAND_DISPLAY keeps a
        // developer's Wayland session from supplying a display.
        var result = await AppProcess.RunAsync(
            ["--frames", "3", "--data", data],
            TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        Assert.True(result.ExitCode == 1, result.ToString());
        var error = Assert.Single(result.Lines, l => l.StartsWith("[error] No display to open the window on: ", StringComparison.Ordinal));
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WindowRunSavesAScreenshotOfTheGameScreen()
    {
        // The App inherits this process's environment, so DISPLAY must already be set here.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests run under a display: use scripts/test.sh (xvfb-run).");
        var shot = Path.Combine(data, "shot.png");
        var log = Path.Combine(data, "run.log");
        var result = await AppProcess.RunAsync(["--frames", "10", "--data", data, "--screenshot", shot, "--log", log], TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = await File.ReadAllBytesAsync(shot);

        // PNG signature, then the IHDR chunk's width and height: the 720 x 1280 game screen.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // Width starts at byte 16: 8 of signature, 4 of chunk length, 4 of chunk type. Height
        // follows at 20, both big-endian.
        Assert.Equal(720, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1280, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Contains("Screenshot saved", await File.ReadAllTextAsync(log), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
