/*
 * Holds the first-game guide against the repository and against the running App. One test compares
 * each code block with the file named above it; the others run the example folders through Run,
 * which starts the App headless, and check the exit code and the printed lines. The docs folder is
 * only read: App data and the merged copy for the content update go to a temporary folder. xUnit
 * makes a new instance for each test, so no test sees another's data.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Lanternfall.Tools.DevServer.Game;

namespace Lanternfall.App.Tests.Guide;

/// <summary>
/// docs/first-game.md cannot rot: each of its code blocks is a file of docs/first-game, and each of those
/// games runs headless in the real App with the result the guide tells.
/// </summary>
public sealed partial class FirstGameTests : IDisposable
{
    /// <summary>
    /// Limits each single run of the App, not the whole class.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly string data = Directory.CreateTempSubdirectory("lf-first-game-").FullName;

    /// <summary>
    /// The docs folder itself, so the paths built from it begin with "first-game".
    /// </summary>
    private static string Guide => Path.Combine(AppProcess.RepositoryRoot, "docs");

    [Fact]
    public void EveryCodeBlockOfTheGuideIsAFileOfTheRepository()
    {
        // Line endings are made alike on both sides, because the block pattern expects "\n" and a
        // checkout may hold "\r\n".
        var text = File.ReadAllText(Path.Combine(Guide, "first-game.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        var blocks = Block().Matches(text);
        // A floor on the count: if the markers changed form and nothing matched, the loop below
        // would pass without checking anything.
        Assert.True(blocks.Count >= 8, "the guide shows its files");
        // A block has an opening and a closing fence, so 8 named blocks need 16 fences. A ninth
        // block without a file line makes 18, and 9 is not 8.
        Assert.Equal(blocks.Count, Fence().Matches(text).Count / 2);
        foreach (Match b in blocks)
        {
            var file = Path.Combine(AppProcess.RepositoryRoot, b.Groups["file"].Value);
            Assert.True(File.Exists(file), file);
            // The pattern leaves out the line end before the closing fence, so the file's final
            // line ends are trimmed to match.
            Assert.Equal(File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n'), b.Groups["code"].Value);
        }
    }

    [Fact]
    public async Task TheFirstScriptRunsFromAnEmptyFolder()
    {
        var result = await Run(Path.Combine(Guide, "first-game/hello"), frames: 60);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("[info] hello from my first game", result.Lines);
        // The script's message at 30 frames needs a run longer than that, hence the 60. What
        // follows the comma is left open.
        Assert.Contains(result.Lines, l => l.StartsWith("[info] 30 frames, ", StringComparison.Ordinal));
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheGamePressesItsButtonFillsItsListAndHearsBackFromTheServer()
    {
        // Started before the App because its port is passed as a setting. The line about a lantern
        // sent back depends on the echo mode.
        await using var server = GameServer.StartOnLoopback(GameServerMode.Echo);
        var result = await Run(Path.Combine(Guide, "first-game/content/lua"), frames: 120, "--set", "GameServerHost=127.0.0.1", "--set", "GameServerPort=" + server.LocalEndPoint.Port.ToString(CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, result.ToString());
        // "[info] " is seven characters long, so "[info] lit lantern 1" becomes "lit lantern 1".
        var said = result.Lines.Where(l => l.StartsWith("[info] ", StringComparison.Ordinal)).Select(l => l[7..]).ToArray();
        Assert.Contains("first game started", said);
        Assert.Contains("connected to the game server", said);
        Assert.Contains("offer: <outline=2,8,#4a2a00><color=#ffd24d><b>Lanterns</b></color></outline> for <strickout=#b0b2c8>20</strickout> 10 gems", said);
        Assert.Contains("lit lantern 1", said);
        // The frame number depends on when the button press is sent, so any number is accepted.
        Assert.Contains(said, l => Regex.IsMatch(l, @"^the server sent back lantern 1 of frame \d+$"));
        Assert.Contains("the list holds 1 lanterns; title: Lantern tally: 1", said);
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheContentUpdateChangesOnlyTheOffer()
    {
        // The update laid over the content, as the update service's overlay and the client's download do.
        var lua = Path.Combine(data, "next", "lua");
        // The order matters: the full content first, then the update over it. The other way round,
        // the old files would replace the changed ones.
        Copy(Path.Combine(Guide, "first-game/content/lua"), lua);
        Copy(Path.Combine(Guide, "first-game/update/lua"), lua);
        Assert.Equal("1.0.0.1", File.ReadAllText(Path.Combine(Guide, "first-game/update/version.txt")).Trim());
        var result = await Run(lua, frames: 20);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(result.Lines, l => l.StartsWith("[info] offer: ", StringComparison.Ordinal) && l.Contains("Festival lanterns", StringComparison.Ordinal));
        Assert.Contains("[info] first game started", result.Lines);
    }

    [Fact]
    public async Task TheMistakeOnPurposeIsReportedWithItsPlaceAndTheGameGoesOn()
    {
        // The environment is passed by name to reach the overload that takes one. Exit code 0
        // shows that the script error did not end the run.
        var result = await Run(Path.Combine(Guide, "first-game/broken"), frames: 40, environment: new() { ["LANTERNFALL_ENVIRONMENT"] = "Development" });
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[info] the broken game started", result.Lines);
        // Exactly one line may report this error, although the game runs on for 40 frames. Text
        // before the script's path is not checked.
        Assert.Single(result.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal)
            && l.EndsWith("framework/luaMain.lua:14: attempt to index upvalue 'panel' (a nil value)", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Lets a call give extra arguments straight after the frame count, a place that belongs to the
    /// environment in the overload below.
    /// </summary>
    private Task<AppResult> Run(string lua, int frames, params string[] more) => Run(lua, frames, null, more);

    private Task<AppResult> Run(string lua, int frames, Dictionary<string, string>? environment, params string[] more)
    {
        // The caller's extra arguments come last, after the fixed ones.
        string[] args = ["--headless", "--scene", "Main", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(data, "data"), "--lua", lua, .. more];
        return AppProcess.RunAsync(args, Timeout, environment);
    }

    private static void Copy(string from, string to)
    {
        // Keeps each file's path relative to the source, creates folders as needed and overwrites
        // what is there, so a second call lays one tree over another.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    // A block: the line naming its file, then the fenced code.
    [GeneratedRegex(@"<!-- file: (?<file>[^ ]+) -->\n```[a-z]*\n(?<code>.*?)\n```", RegexOptions.Singleline)]
    private static partial Regex Block();

    /// <summary>
    /// Multiline lets ^ match at the start of each line, so opening and closing fences both count
    /// and backticks within a line do not.
    /// </summary>
    [GeneratedRegex(@"^```", RegexOptions.Multiline)]
    private static partial Regex Fence();
}
