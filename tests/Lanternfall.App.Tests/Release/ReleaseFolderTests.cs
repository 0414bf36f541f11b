/*
 * Runs scripts/publish.sh as a child process and checks the folder it leaves. One test publishes
 * without naming a content folder and then starts the resulting executable in a reduced
 * environment. The other names a team's content folder, first without version.txt and then with
 * it, so its steps build on each other and must keep their order. RunAsync prepares each child
 * process and passes it to AppProcess. Output goes to a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using Lanternfall.TestSupport;

namespace Lanternfall.App.Tests.Release;

/// <summary>
/// The release folder as a team ships it: scripts/publish.sh from this checkout, then the folder's own
/// executable run with no .NET on its path, through the Lua game's first frames. The ahead-of-time compiler
/// refuses code the framework-dependent build accepts, so only a real publish shows the folder can be built.
/// </summary>
public sealed class ReleaseFolderTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("lf-release-").FullName;

    [Fact]
    public async Task ThePublishedFolderRunsTheGameWithoutDotnet()
    {
        var folder = Path.Combine(work, "release");
        // The script does a full publish, hence the limit of twelve minutes where a run of the App
        // gets one.
        var publish = await RunAsync("bash", [Path.Combine(AppProcess.RepositoryRoot, "scripts", "publish.sh"), folder], AppProcess.RepositoryRoot, TimeSpan.FromMinutes(12), null);
        Assert.True(publish.ExitCode == 0, $"publish failed:\n{publish}");
        Assert.True(File.Exists(Path.Combine(folder, "Lanternfall.App")), "the folder has no executable");
        Assert.True(Directory.Exists(Path.Combine(folder, "StreamingAssets")), "the folder has no packaged content");
        // Looks only at the top level of the folder for debug symbols; the other test searches the
        // subfolders as well.
        Assert.Empty(Directory.GetFiles(folder, "*.pdb").Concat(Directory.GetFiles(folder, "*.dbg")));
        Assert.True(File.Exists(Path.Combine(folder, "shell-texts.json")) && File.Exists(Path.Combine(folder, "shell-texts.en.json")), "the folder has no text tables");

        var data = Path.Combine(work, "data");
        // The run below gets no --lua, so the script is put where the App looks for Lua under its
        // data folder.
        var framework = Directory.CreateDirectory(Path.Combine(data, "lanternfall", "lua", "framework")).FullName;
        File.WriteAllText(Path.Combine(framework, "luaMain.lua"), """
            luaMain = {}
            function luaMain:start() end
            function luaMain.getAudioManager() return { playSound = function() end } end
            local frames = 0
            function luaMain:update() frames = frames + 1 print("RELEASE FRAME " .. frames) end
            """);

        // Nothing of the SDK: the folder must run on the runtime's apt packages alone.
        var environment = new Dictionary<string, string?> { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = null, ["DISPLAY"] = null };
        // Started with the release folder as working directory, so nothing is picked up from the
        // checkout through a relative path.
        var run = await RunAsync(Path.Combine(folder, "Lanternfall.App"), ["--scene", "Main", "--headless", "--frames", "5", "--data", data], folder, TimeSpan.FromMinutes(1), environment);
        Assert.True(run.ExitCode == 0, $"the published App failed:\n{run}");
        // One printed frame is enough to show that the Lua update ran in the published executable.
        Assert.Contains(run.Lines, l => l.Contains("RELEASE FRAME", StringComparison.Ordinal));
    }

    // publish.sh took no content folder although the README tells teams to give one, and a folder without
    // version.txt failed with a bare "MSB3073: ... exited with code 1".
    [Fact]
    public async Task PublishPackagesATeamsContentFolderAndSaysWhatIsWrongWithIt()
    {
        // Left without version.txt until the first publish has failed for that reason.
        var team = Path.Combine(work, "team");
        Directory.CreateDirectory(Path.Combine(team, "lua", "framework"));
        const string main = "luaMain = {}\nfunction luaMain:start() print('team game') end\n";
        File.WriteAllText(Path.Combine(team, "lua", "framework", "luaMain.lua"), main);
        var script = Path.Combine(AppProcess.RepositoryRoot, "scripts", "publish.sh");

        // Uses an output folder of its own, so nothing left by the failed publish can satisfy the
        // checks on the later one.
        var broken = await RunAsync("bash", [script, "--content", team, Path.Combine(work, "broken")], AppProcess.RepositoryRoot, TimeSpan.FromMinutes(12), null);
        Assert.True(broken.ExitCode != 0, broken.ToString());
        // Both streams are joined, so the message may come on either.
        Assert.Contains($"content: The content folder {team} has no version.txt: add one", broken.Stdout + broken.Stderr, StringComparison.Ordinal);

        // The only change between the failing and the succeeding publish, which ties the failure
        // to this file. The line end is trimmed again when the packaged copy is read.
        File.WriteAllText(Path.Combine(team, "version.txt"), "2.3.4.5\n");
        var folder = Path.Combine(work, "team-release");
        var publish = await RunAsync("bash", [script, "--content", team, folder], AppProcess.RepositoryRoot, TimeSpan.FromMinutes(12), null);
        Assert.True(publish.ExitCode == 0, publish.ToString());
        Assert.Equal("2.3.4.5", File.ReadAllText(Path.Combine(folder, "StreamingAssets", "version.txt")).Trim());
        // Compared as a whole, so a script that was altered, or replaced by another of the same
        // name, fails.
        Assert.Equal(main, File.ReadAllText(Path.Combine(folder, "StreamingAssets", "lua", "framework", "luaMain.lua")));
        // Looks at the team's source folder, not at the release: publishing must not write into
        // its input.
        Assert.False(Directory.Exists(Path.Combine(team, "lua", "protocol")), "the demo's protocol was compiled into the team's folder");
        Assert.Empty(Directory.GetFiles(folder, "*.pdb", SearchOption.AllDirectories).Concat(Directory.GetFiles(folder, "*.dbg", SearchOption.AllDirectories)));

        // The short limit leaves no room for a full publish: a missing folder has to be refused
        // early, with exit code 2 rather than just any failure.
        var bad = await RunAsync("bash", [script, "--content", Path.Combine(work, "nowhere")], AppProcess.RepositoryRoot, TimeSpan.FromMinutes(1), null);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("there is no such folder", bad.Stderr, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            // A file still in use leaves the folder behind instead of failing a test that has
            // passed.
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Task<AppResult> RunAsync(string file, string[] args, string directory, TimeSpan timeout, Dictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = directory };
        foreach (var a in args)
        {
            // Arguments are added one by one, so a path with spaces needs no quoting.
            start.ArgumentList.Add(a);
        }

        // The child starts with a copy of this process's environment, and the entries are laid
        // over it. With null for the dictionary it inherits everything unchanged.
        foreach (var (k, v) in environment ?? [])
        {
            if (v is null)
            {
                // A null value removes the variable: DOTNET_ROOT set for the test run would
                // otherwise reach the published App, whereas PATH has a value and is replaced.
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }

        return AppProcess.RunAsync(start, timeout);
    }
}
