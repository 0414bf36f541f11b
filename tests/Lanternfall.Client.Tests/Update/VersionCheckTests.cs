/*
 * Runs the update screen against a development server and checks which way it goes: straight into
 * the game, into it after a download, or to the package page. Each test builds packaged and served
 * file sets with ContentFixture, starts an UpdateHarness with a local and a server version, and
 * advances frames with RunUntil or RunToMain. The results are read from the harness: server
 * requests, log lines, opened URLs and the data folder. Tests that rewrite the served manifest
 * pass start: false and call Launch only after the rewrite.
 */
using System.Text;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Client.Tests.Update;

public sealed class VersionCheckTests
{
    /// <summary>
    /// What a pair of versions must lead to; the switch in the first test turns each value into its
    /// own set of checks.
    /// </summary>
    public enum Outcome
    {
        Download,
        PackageUpdate,
        Enter,
    }

    [Theory]
    [InlineData("1.2.3.4", "1.2.3.5", Outcome.Download)]
    [InlineData("1.2.3.9", "1.2.4.0", Outcome.PackageUpdate)]
    [InlineData("1.3.0.0", "1.2.9.9", Outcome.Enter)]
    [InlineData("1.2.3.4", "1.2.3.4", Outcome.Enter)]
    [InlineData("1.2.3.5", "1.2.3.4", Outcome.Enter)]
    [InlineData("2.0.0.0", "1.99.99.99", Outcome.Enter)]
    public async Task VersionsDecideBetweenEnteringDownloadingAndThePackagePage(string local, string server, Outcome outcome)
    {
        var packaged = ContentFixture.Files(4);
        var served = ContentFixture.Files(4);
        // The one difference between the two sets, so a download has exactly this file to fetch.
        served["lua/file003.lua"] = Encoding.UTF8.GetBytes("-- changed\n");
        await using var h = await UpdateHarness.StartAsync(packaged, local, served, server);
        // The package page never loads the main scene, so waiting for MainLoads alone would not
        // end in that case.
        h.RunUntil(() => h.MainLoads > 0 || h.OpenedUrls.Count > 0);

        Assert.True(h.Logged(LogType.Info, "本地版本号: " + local));
        Assert.True(h.Logged(LogType.Info, "服务器版本： " + server));
        var manifestAsked = h.Server.Requests.Any(r => r.EndsWith("files.txt", StringComparison.Ordinal));
        switch (outcome)
        {
            case Outcome.Download:
                Assert.Equal(["lua/file003.lua"], h.FileRequests);
                Assert.Equal(server, h.DataText("version.txt"));
                break;
            case Outcome.PackageUpdate:
                // The package page is opened and the screen stays, with its title.
                Assert.Equal([h.Server.BaseUrl + "/package/android"], h.OpenedUrls);
                // Thirty more frames give a wrong late entry into the game time to show up before
                // MainLoads is checked.
                for (var i = 0; i < 30; i++)
                {
                    UpdateHarness.Frame();
                }

                Assert.Equal(0, h.MainLoads);
                Assert.Equal(HotUpdateState.HUS_检测热更新, h.Screen.curState);
                Assert.Equal("检测热更新", h.Screen.title.Value);
                Assert.False(manifestAsked);
                break;
            default:
                Assert.Empty(h.OpenedUrls);
                Assert.False(manifestAsked);
                Assert.Empty(h.FileRequests);
                Assert.Equal(local, h.DataText("version.txt"));
                break;
        }
    }

    [Fact]
    public async Task TheQueryCarriesChannelAndBundle()
    {
        var files = ContentFixture.Files(2);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0");
        h.RunToMain();
        Assert.Contains("/version?channel=500101&bundle=com.lanternfall.game", h.Server.Requests);
    }

    /// <summary>
    /// Android differs from Linux in the folder its content comes from, iOS in the path of its
    /// manifest, so both are checked for each platform.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, "/res/files.txt", "/res/")]
    [InlineData(PlatformKind.Android, "/res/files.txt", "/test-res/")]
    [InlineData(PlatformKind.IOS, "/ios/files.txt", "/res/")]
    public async Task EachPlatformReadsItsOwnAnswerKeys(PlatformKind platform, string manifest, string contentBase)
    {
        var packaged = ContentFixture.Files(3);
        // The other stamp changes the content of the served files, so all three have to be
        // requested.
        var served = ContentFixture.Files(3, stamp: "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", platform);
        h.RunToMain();
        Assert.Contains(manifest, h.Server.Requests);
        var files = h.Server.Requests.Where(r => r.EndsWith(".lua", StringComparison.Ordinal)).ToArray();
        // Assert.All passes on an empty array, so the count has to be checked first.
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.StartsWith(contentBase, f));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    /// <summary>
    /// The first four answers fail as a whole: not JSON, an array, a numeric code, a numeric
    /// version. The last two have the right shape but hold bad version text: "1.0" has too few
    /// parts and "five" is not a number.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "版本信息无法识别，将使用本地资源进入游戏")]
    [InlineData("[\"code\", \"0\"]", "版本信息无法识别，将使用本地资源进入游戏")]
    [InlineData("{\"code\": 0}", "版本信息无法识别，将使用本地资源进入游戏")]
    [InlineData("{\"code\": \"0\", \"qzgx_bbh\": 1.2, \"zy_bbh\": \"5\"}", "版本信息无法识别，将使用本地资源进入游戏")]
    [InlineData("{\"code\": \"0\", \"qzgx_bbh\": \"1.0\", \"zy_bbh\": \"5\"}", "版本号格式错误，将使用本地资源进入游戏")]
    [InlineData("{\"code\": \"0\", \"qzgx_bbh\": \"1.0.0\", \"zy_bbh\": \"five\"}", "版本号格式错误，将使用本地资源进入游戏")]
    public async Task AnAnswerThatCannotBeUsedIsShownAndTheGameStartsWithLocalContent(string answer, string shown)
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0",
            serverOptions: folder => new UpdateServiceOptions { ContentFolder = folder, RawAnswer = answer });
        h.RunUntil(() => h.Screen.noticeTxt!.SceneObject.IsShown);
        Assert.Equal(shown, h.Screen.noticeTxt!.Value);
        Assert.Contains(h.Log, l => l.Type == LogType.Error);

        // The problem stays readable for a moment, then the game is entered with what the data folder holds.
        var frames = h.RunToMain();
        // The notice must stay up for NoticeSeconds, counted at 60 frames a second; five frames of
        // slack are allowed. A notice of 2 seconds would need at least 115 frames.
        Assert.True(frames >= (int)(CHotUpdate.NoticeSeconds * 60) - 5, $"entered after {frames} frames");
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        Assert.Empty(h.FileRequests);
    }

    [Fact]
    public async Task AnAnswerWithAnotherCodeIsIgnoredQuietly()
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1",
            serverOptions: folder => new UpdateServiceOptions { ContentFolder = folder, Code = "1" });
        h.RunToMain(maxFrames: 600);
        Assert.True(h.Logged(LogType.Info, "服务器版本： 1.0.0.0"));
        Assert.False(h.Screen.noticeTxt!.SceneObject.IsShown);
        Assert.Empty(h.FileRequests);
    }

    [Theory]
    [InlineData("version")]
    [InlineData("files.txt")]
    public async Task AFailedQueryOrManifestEntersWithLocalContent(string failing)
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1");
        h.Server.Faults.Fail(failing);
        h.RunToMain(maxFrames: 300);
        Assert.True(h.Logged(LogType.Error, "HTTP/1.1 500 Internal Server Error"));
        Assert.Empty(h.FileRequests);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        // The data folder keeps the packaged manifest, so its list still describes the files that
        // are really there.
        Assert.Equal(File.ReadAllText(Path.Combine(h.Package.Folder, "files.txt")), h.DataText("files.txt"));
    }

    /// <summary>
    /// A usable line is path, hash and size, split by bars. These manifests break that with a path
    /// listed twice, a missing size and a size that is not a number.
    /// </summary>
    [Theory]
    [InlineData("lua/a.lua|0123456789abcdef0123456789abcdef|10\nlua/a.lua|fedcba9876543210fedcba9876543210|10\n")]
    [InlineData("lua/a.lua|0123456789abcdef0123456789abcdef\n")]
    [InlineData("lua/a.lua|0123456789abcdef0123456789abcdef|ten\n")]
    public async Task AManifestThatCannotBeUsedDownloadsNothing(string manifest)
    {
        var files = ContentFixture.Files(3);
        // Held back so that the manifest can be replaced before the screen asks for it.
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.1", start: false);
        File.WriteAllText(Path.Combine(h.Root, "served", "files.txt"), manifest);
        h.Launch();
        h.RunUntil(() => h.Screen.noticeTxt!.SceneObject.IsShown);
        Assert.Equal("资源列表有误，将使用本地资源进入游戏", h.Screen.noticeTxt!.Value);
        h.RunToMain();
        Assert.Empty(h.FileRequests);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    [Fact]
    public async Task PathsOutsideTheDataFolderAreNeverWritten()
    {
        var files = ContentFixture.Files(3);
        var served = ContentFixture.Files(3, "v2");
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", served, "1.0.0.1", start: false);
        var manifestPath = Path.Combine(h.Root, "served", "files.txt");
        var good = File.ReadAllText(manifestPath);
        // Relative climbs, absolute and drive paths, and backslashes would lead out of the folder;
        // .download/x.lua and version.txt lie inside it but are refused as well.
        var evil = new[] { "../escape.lua", "/tmp/abs.lua", "lua/../../up.lua", "C:/win.lua", "C:rel.lua", "lua\\..\\..\\back.lua", ".download/x.lua", "version.txt" };
        // The good lines stay in front, which shows that a refused path drops only its own line
        // and not the whole manifest.
        File.WriteAllText(manifestPath, good + string.Concat(evil.Select(p => p + "|0123456789abcdef0123456789abcdef|10\n")));
        h.Launch();
        h.RunToMain();

        Assert.Equal(3, h.FileRequests.Count);
        foreach (var path in evil)
        {
            Assert.True(h.LoggedContaining(LogType.Error, path), path);
        }

        Assert.False(File.Exists(Path.Combine(h.Persistent, "escape.lua")));
        Assert.False(File.Exists(Path.Combine(h.Root, "up.lua")));
        // Mismatches that start with a refused path are expected, since those files were not
        // written; any other one fails the test.
        Assert.DoesNotContain(ContentFixture.Mismatches(h.DataFolder), m => !evil.Any(e => m.StartsWith(e, StringComparison.Ordinal)));
    }
}
