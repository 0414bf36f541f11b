using System.Globalization;
using System.Text;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.App.Tests.Update;

/// <summary>
/// A served release whose game fails to start is undone: after two failed launches in a row the third goes back to
/// the content that last started cleanly, tells the update service which version it refused, and does not take it
/// again; a later good release is taken. The App runs as its own process, launch after launch, over one data folder.
/// </summary>
public sealed class RollbackTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string root = Directory.CreateTempSubdirectory("lf-rollback-").FullName;

    [Fact]
    public async Task AReleaseWhoseStartFailsIsRolledBackOnTheThirdLaunchAndALaterGoodOneIsTaken()
    {
        var packagedFiles = Content("v0", 6);
        var package = ContentFixture.Build(root, "package", packagedFiles, "1.0.0.0");
        var brokenFiles = Content("v1", 6, broken: true);
        brokenFiles["lua/added/only-in-v1.lua"] = Encoding.UTF8.GetBytes("return 1\n");
        var broken = ContentFixture.Build(root, "broken", brokenFiles, "1.0.0.1");
        await using var server = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = broken.Folder });
        var data = Path.Combine(root, "data");
        var dataFolder = Path.Combine(data, "lanternfall") + "/";

        for (var launch = 1; launch <= 2; launch++)
        {
            var failed = await Launch(package.Folder, data, server.Port);
            Assert.Contains($"[info] content 1.0.0.1 on trial, launch {launch}", failed.Lines);
            Assert.Contains(failed.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal) && l.Contains("the release is broken", StringComparison.Ordinal));
            Assert.Equal("1.0.0.1", File.ReadAllText(dataFolder + "version.txt"));
        }

        var third = await Launch(package.Folder, data, server.Port);
        Assert.Contains(third.Lines, l => l.StartsWith("[error] content 1.0.0.1 did not start on 2 launches in a row (the last: ", StringComparison.Ordinal)
            && l.Contains("the release is broken", StringComparison.Ordinal) && l.EndsWith("); going back to 1.0.0.0", StringComparison.Ordinal));
        Assert.Contains("[info] started v0", third.Lines);
        Assert.Contains("[error] the update service offers content 1.0.0.1 again, which failed to start here; the game starts with 1.0.0.0", third.Lines);
        Assert.DoesNotContain(third.Lines, l => l.Contains("the release is broken", StringComparison.Ordinal) && !l.Contains("did not start on", StringComparison.Ordinal));
        Assert.EndsWith("&refused=1.0.0.1", server.Requests.Last(r => r.StartsWith("/version?", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal("1.0.0.0", File.ReadAllText(dataFolder + "version.txt"));
        Assert.Empty(ContentFixture.Mismatches(dataFolder));
        Assert.Equal(packagedFiles["lua/file002.lua"], File.ReadAllBytes(dataFolder + "lua/file002.lua"));
        Assert.False(File.Exists(dataFolder + "lua/added/only-in-v1.lua"));

        // The fixed release comes out: it is taken, and once it has run cleanly it is the one to go back to.
        var fixedFiles = Content("v2", 6);
        fixedFiles["lua/added/only-in-v2.lua"] = Encoding.UTF8.GetBytes("return 2\n");
        var fixedRelease = ContentFixture.Build(root, "fixed", fixedFiles, "1.0.0.2");
        await using var next = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = fixedRelease.Folder });
        var fourth = await Launch(package.Folder, data, next.Port);
        Assert.Contains("[info] started v2", fourth.Lines);
        Assert.Contains("[info] content 1.0.0.2 started cleanly; it is the version to go back to", fourth.Lines);
        Assert.EndsWith("&refused=1.0.0.1", next.Requests.First(r => r.StartsWith("/version?", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal("1.0.0.2", File.ReadAllText(dataFolder + "version.txt"));
        Assert.Equal("1.0.0.2", File.ReadAllText(dataFolder + ".kept/version.txt"));
        Assert.Empty(ContentFixture.Mismatches(dataFolder));

        // The good version asks nothing of the service about refusals any more.
        var fifth = await Launch(package.Folder, data, next.Port);
        Assert.Contains("[info] started v2", fifth.Lines);
        Assert.DoesNotContain("refused", next.Requests.Last(r => r.StartsWith("/version?", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task KillsDuringTheRollbackAlwaysEndConsistent()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var packagedFiles = Content("v0", 300, size: 20_000);
        var package = ContentFixture.Build(root, "package", packagedFiles, "1.0.0.0");
        var broken = ContentFixture.Build(root, "broken", Content("v1", 300, size: 20_000, broken: true), "1.0.0.1");
        await using var server = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = broken.Folder });
        var data = Path.Combine(root, "data");
        var dataFolder = Path.Combine(data, "lanternfall") + "/";
        for (var launch = 1; launch <= 2; launch++)
        {
            using var failing = AppProcess.Start(Arguments(package.Folder, data, server.Port, frames: 6000));
            Assert.True(failing.WaitFor(l => l.Contains("the release is broken", StringComparison.Ordinal), Patience), failing.Tail());
            failing.Kill();
        }

        Assert.Equal("1.0.0.1", File.ReadAllText(dataFolder + "version.txt"));

        var kills = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            using var app = AppProcess.Start(Arguments(package.Folder, data, server.Port, frames: 600));
            var rolling = app.WaitFor(l => l.StartsWith("[error] content 1.0.0.1 did not start", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
            if (!rolling)
            {
                // An earlier round finished the rollback before its kill.
                kills.Add("already back");
                break;
            }

            var wait = random.Next(0, 20);
            Thread.Sleep(wait);
            app.Kill();
            kills.Add($"+{wait} ms");
        }

        var last = await Launch(package.Folder, data, server.Port);
        var context = $"seed {seed}, kills: {string.Join(", ", kills)}\n{last}";
        Assert.True(last.Lines.Contains("[info] started v0"), context);
        Assert.Equal("1.0.0.0", File.ReadAllText(dataFolder + "version.txt"));
        var mismatches = ContentFixture.Mismatches(dataFolder);
        Assert.True(mismatches.Count == 0, context + ": " + string.Join(", ", mismatches.Take(10)));
        Assert.False(Directory.Exists(dataFolder + ".kept.new"), context);
        Assert.Equal("1.0.0.1", File.ReadAllText(dataFolder + ".kept/refused.txt"));

        // A round that still had to go back shows that the kill before it landed inside the rollback.
        Assert.True(kills.Skip(1).Any(k => k.StartsWith('+')), "no kill landed inside the rollback: " + context);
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

    /// <summary>A small game whose start prints its stamp, or raises for a broken release, and some files of the stamp.</summary>
    private static Dictionary<string, byte[]> Content(string stamp, int count, int size = 0, bool broken = false)
    {
        var files = ContentFixture.Files(count, stamp);
        if (size > 0)
        {
            foreach (var path in files.Keys.ToArray())
            {
                var bytes = new byte[size];
                new Random(HashCode.Combine(stamp, path)).NextBytes(bytes);
                files[path] = Encoding.UTF8.GetBytes("-- " + stamp + "\n--[[" + Convert.ToBase64String(bytes) + "]]\nreturn 0\n");
            }
        }

        var start = broken ? "error(\"the release is broken\")" : $"print(\"started {stamp}\")";
        files["lua/framework/luaMain.lua"] = Encoding.UTF8.GetBytes($"luaMain = {{}}\nfunction luaMain:start()\n    {start}\nend\n");
        return files;
    }

    private static string[] Arguments(string package, string data, int port, int frames) =>
    [
        "--headless", "--data", data, "--content", package, "--frames", frames.ToString(CultureInfo.InvariantCulture),
        "--set", "GMCDomainName=http://127.0.0.1", "--set", "GMCPort=" + port.ToString(CultureInfo.InvariantCulture),
        "--set", "UpdateTrialSeconds=0.5",
    ];

    /// <summary>One launch run to its end: the update screen, then the game for the given frames (paced at 60 a second).</summary>
    private static Task<AppResult> Launch(string package, string data, int port, int frames = 90) =>
        AppProcess.RunAsync(Arguments(package, data, port, frames), Patience);
}
