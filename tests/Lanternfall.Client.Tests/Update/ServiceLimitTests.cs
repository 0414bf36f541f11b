/*
 * Puts the client in front of an update service that is slow, oversized, unreachable or gives bad
 * addresses and manifests. Each test starts the harness, sets a fault, a setting or a changed
 * manifest, and runs frames until main loads or a popup appears. Failures in the version answer or
 * the manifest lead into the game with local content, leaving version.txt at 1.0.0.0. Failures in
 * a content file stop at a popup and can be retried. Refused manifest entries are skipped one by
 * one while the rest of the update goes on.
 */
using System.Globalization;
using System.Text;
using Lanternfall.Client.Tests.Net;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Client.Tests.Update;

/// <summary>An update service that stalls, trickles, floods or points elsewhere cannot hold or harm the update.</summary>
public sealed class ServiceLimitTests
{
    /// <summary>
    /// Has the 32 hex digits a manifest line needs but belongs to no served file. It fills entries
    /// that have to be rejected before their content is compared.
    /// </summary>
    private const string Digest = "0123456789abcdef0123456789abcdef";

    public enum Misbehaviour
    {
        TrickledAnswer,
        HugeAnswer,
        TrickledManifest,
        LargeManifest,
    }

    /// <summary>
    /// The second value is the part of the error log that proves which limit was hit. The last case
    /// gives only a fragment, because the server's port differs from run to run.
    /// </summary>
    [Theory]
    [InlineData(Misbehaviour.TrickledAnswer, "Request timed out: no complete answer within 1 s.")]
    [InlineData(Misbehaviour.HugeAnswer, "/version?channel=500101&bundle=com.lanternfall.game is larger than the limit of 65536 bytes.")]
    [InlineData(Misbehaviour.TrickledManifest, "Request timed out: no complete answer within 1 s.")]
    [InlineData(Misbehaviour.LargeManifest, "bytes from http://127.0.0.1:")]
    public async Task ASlowOrOversizedAnswerFailsInTimeAndTheGameStartsWithLocalContent(Misbehaviour misbehaviour, string logged)
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);
        h.Settings[UpdateLimits.RequestTimeoutSetting] = "1";
        switch (misbehaviour)
        {
            case Misbehaviour.TrickledAnswer:
                // About 40 s for the whole answer, a few bytes at a time, so the idle time-out never fires.
                h.Server.Faults.BytesPerSecond = 12;
                break;
            case Misbehaviour.HugeAnswer:
                // One GiB of padding against a limit of 65536 bytes: the answer has to be given up
                // at the limit, not read to its end.
                h.Server.Faults.PadAnswerBytes = 1L << 30;
                break;
            case Misbehaviour.TrickledManifest:
                // Naming files.txt confines the low rate to it. The version answer arrives
                // normally, and the time-out falls on the manifest request.
                h.Server.Faults.Slow("files.txt");
                h.Server.Faults.BytesPerSecond = 12;
                break;
            default:
                // Three manifest lines hold 96 digits in their digests alone, so with paths and
                // sizes the manifest is certain to exceed 100 bytes.
                h.Settings[UpdateLimits.ManifestLimitSetting] = "100";
                break;
        }

        h.Launch();
        h.RunToMain(maxFrames: 20000);
        Assert.True(h.LoggedContaining(LogType.Error, logged), string.Join(" | ", h.Log.Select(l => l.Message)));
        // The run must end before any content file is requested, and the installed version must be
        // unchanged.
        Assert.Empty(h.FileRequests);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    [Fact]
    public async Task ATrickledContentFileFailsInTimeWithThePopup()
    {
        var packaged = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);
        // Content files have their own time-out, separate from the one for the answer and the
        // manifest.
        h.Settings[UpdateLimits.FileTimeoutSetting] = "1";
        h.Server.Faults.Slow("lua/file001.lua");
        h.Server.Faults.BytesPerSecond = 12;
        h.Launch();
        h.RunUntil(() => h.Screen.popupPanel.IsShown, maxFrames: 20000);
        Assert.Equal("更新文件失败，请检测网络之后再继续更新！", h.Screen.popupContent.Value);
        Assert.True(h.Logged(LogType.Error, "Request timed out: no complete answer within 1 s."));

        // At full speed again, the retry finishes the update.
        h.Server.Faults.BytesPerSecond = 0;
        h.Screen.popupOkBtn.Press();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    /// <summary>
    /// The second value is the default that the error message must name. The upper bound of 86400
    /// in that message is one day in seconds.
    /// </summary>
    [Theory]
    [InlineData(UpdateLimits.ConnectTimeoutSetting, "10")]
    [InlineData(UpdateLimits.RequestTimeoutSetting, "20")]
    [InlineData(UpdateLimits.FileTimeoutSetting, "600")]
    public async Task ATimeOutSettingBeyondADayIsAnErrorAndTheUpdateRunsWithTheDefault(string setting, string fallback)
    {
        // Found by fuzzing (fuzz/corpus/settings): a time-out no time span holds threw an OverflowException out of
        // the update.
        var huge = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fuzz", "huge-timeouts.json")))
            .RootElement.GetProperty("Game").GetProperty(setting).GetString()!;
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);
        // The raw text from the JSON file is used both as the setting and in the expected log
        // line, so the message must quote it unchanged.
        h.Settings[setting] = huge;
        h.Launch();
        h.RunToMain();
        Assert.True(h.Logged(LogType.Error, $"setting {setting} must be a positive number up to 86400, got '{huge}'; using {fallback}"), string.Join(" | ", h.Log.Select(l => l.Message)));
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
    }

    [Fact]
    public async Task AServiceThatNeverAnswersTheConnectFailsAfterTheConnectTimeOut()
    {
        using var stalled = new StalledListener();
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.1", start: false);
        // Redirects the launch from the harness's own server to a listener that never completes
        // the connection. Only the connect time-out can end the wait.
        h.Settings["GMCPort"] = stalled.Port.ToString(CultureInfo.InvariantCulture);
        // A fraction of a second is a valid value, and the message repeats it as 0.5.
        h.Settings[UpdateLimits.ConnectTimeoutSetting] = "0.5";
        h.Launch();
        h.RunToMain(maxFrames: 20000);
        Assert.True(h.Logged(LogType.Error, $"Could not connect to 127.0.0.1:{stalled.Port} within 0.5 s."), string.Join(" | ", h.Log.Select(l => l.Message)));
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    /// <summary>
    /// Each case replaces one field of the version answer. The last address has no scheme at all,
    /// so a relative path is refused just like a foreign scheme.
    /// </summary>
    [Theory]
    [InlineData("zygx_az", "file:///etc/passwd")]
    [InlineData("resource_url", "jar:file:///data/app/game.apk!/assets")]
    [InlineData("qzgx_az", "javascript:alert(1)")]
    [InlineData("resource_url", "lua/relative")]
    public async Task AddressesOtherThanHttpAndHttpsInTheAnswerAreRefused(string key, string address)
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1",
            serverOptions: folder => new UpdateServiceOptions
            {
                ContentFolder = folder,
                AnswerOverrides = new Dictionary<string, string> { [key] = address },
            });
        h.RunToMain();
        Assert.Equal("版本信息无法识别，将使用本地资源进入游戏", h.Screen.noticeTxt!.Value);
        Assert.True(h.LoggedContaining(LogType.Error, $"the version answer's \"{key}\" is refused: {address} ("));
        // One refused address makes the whole answer unusable: the manifest is not requested, and
        // no address is handed to the browser.
        Assert.DoesNotContain(h.Server.Requests, r => r.EndsWith("files.txt", StringComparison.Ordinal));
        Assert.Empty(h.OpenedUrls);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    [Fact]
    public async Task ARedirectOffHttpIsRefusedByNameAndOneToAnotherHostIsLogged()
    {
        var packaged = ContentFixture.Files(3);
        var served = ContentFixture.Files(3, "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        h.Server.Faults.Redirect("files.txt", "file:///etc/passwd");
        h.Launch();
        h.RunToMain();
        Assert.True(h.LoggedContaining(LogType.Error, "to 'file:///etc/passwd': only http and https locations are followed."));
        Assert.Empty(h.FileRequests);

        h.Server.Faults.StopRedirecting("files.txt");
        h.Server.Faults.Redirect("/res/lua/file001.lua", $"http://localhost:{h.Server.Port}/test-res/lua/file001.lua");
        h.Launch();
        // Main was already loaded by the first run, so its count alone does not show that the
        // second run is done; the state does.
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.True(h.LoggedContaining(LogType.Warning, $"redirected to another host: http://localhost:{h.Server.Port}/test-res/lua/file001.lua"));
        Assert.Contains("/test-res/lua/file001.lua", h.Server.Requests);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task SizesWhoseSumOverflowsAreAManifestThatCannotBeUsed()
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.1", start: false);
        // Each size fits in 64 bits on its own, but their sum passes the maximum by 10. The error
        // names lua/b.bin because the overflow appears when the second entry is added.
        File.WriteAllText(
            Path.Combine(h.Root, "served", "files.txt"),
            $"lua/a.bin|{Digest}|{long.MaxValue - 10}\nlua/b.bin|{Digest}|20\n");
        h.Launch();
        h.RunToMain();
        Assert.Equal("资源列表有误，将使用本地资源进入游戏", h.Screen.noticeTxt!.Value);
        Assert.True(h.LoggedContaining(LogType.Error, "sizes add up to more than 64 bits hold, at lua/b.bin"));
        // The update prompt must not be shown, since there is no valid total size to offer.
        Assert.False(h.Screen.hotUpdateTips.IsShown);
        Assert.Empty(h.FileRequests);
    }

    /// <summary>
    /// An offset of 1 is a special case that lists the size as 1, so the body exceeds its limit.
    /// The other value is added to the true size: 2097152 + 1000000 = 3097152, so the body ends too
    /// early.
    /// </summary>
    [Theory]
    [InlineData(1, "is larger than the limit of 1 bytes.")]
    [InlineData(1_000_000, "lua/file001.lua is 2097152 bytes long, the manifest lists 3097152")]
    public async Task ABodyWhoseLengthDiffersFromItsListedSizeIsAWrongFile(long listedOffset, string cause)
    {
        var packaged = ContentFixture.Files(3);
        var served = ContentFixture.Files(3, "v2");
        served["lua/file001.lua"] = new byte[2 * 1024 * 1024];
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        var manifest = Path.Combine(h.Root, "served", "files.txt");
        var listed = listedOffset == 1 ? 1 : (2 * 1024 * 1024) + listedOffset;
        // Only the size column changes and the digest stays correct, so the file can be rejected
        // for its length alone.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("|2097152\n", $"|{listed}\n", StringComparison.Ordinal));
        h.Launch();
        h.RunUntil(() => h.Screen.popupPanel.IsShown);
        Assert.Equal("检测到错误文件，请检测网络之后再继续更新！", h.Screen.popupContent.Value);
        // A wrong length is reported with the same message as a wrong digest, and the actual cause
        // is logged beside it.
        Assert.True(h.Logged(LogType.Error, "lua/file001.lua md5 不一致 "));
        Assert.True(h.LoggedContaining(LogType.Error, cause), string.Join(" | ", h.Log.Select(l => l.Message)));
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));

        // The refused download is deleted once what was still being written into it is done.
        var downloads = Path.Combine(h.DataFolder, ContentPaths.DownloadFolder);
        // Polls for up to 500 × 10 ms, about 5 s, because the deletion may come after the popup.
        for (var i = 0; i < 500 && Directory.GetFiles(downloads).Length > 0; i++)
        {
            Thread.Sleep(10);
        }

        Assert.Empty(Directory.GetFiles(downloads));
    }

    [Fact]
    public async Task PathsTheDataFolderCannotHoldAreSkippedWhenTheManifestIsRead()
    {
        var packaged = ContentFixture.Files(3);
        var served = ContentFixture.Files(3, "v2");
        // A served entry that is itself a file, so that the later path lua/brand/new.lua would
        // need a folder where this file goes.
        served["lua/brand"] = Encoding.UTF8.GetBytes("a file, not a folder\n");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        var manifest = Path.Combine(h.Root, "served", "files.txt");
        var longName = "lua/" + new string('n', 256) + ".lua";
        // 86 characters of 3 UTF-8 bytes make 258 bytes, or 262 with the extension, although the
        // name has only 90 characters. It is refused only if the length is measured in bytes.
        var longChinese = "lua/" + string.Concat(Enumerable.Repeat("灯", 86)) + ".lua";
        // The first two name folders that other entries need, the next two have names that are too
        // long, and the last three use a listed file as a folder, directly or further up the path.
        string[] refused = ["lua", "lua/framework", longName, longChinese, "lua/file001.lua/inner.lua", "lua/file002.lua/new/inner.lua", "lua/brand/new.lua"];
        File.AppendAllText(manifest, string.Concat(refused.Select(p => p + "|" + Digest + "|10\n")));
        h.Launch();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);

        foreach (var path in refused)
        {
            Assert.True(h.LoggedContaining(LogType.Error, "skipped: " + path), path);
        }

        Assert.False(h.Screen.popupPanel.IsShown);
        // The three fixture files and lua/brand are downloaded. A conflict is settled by refusing
        // the added path, not the valid file it collides with.
        Assert.Equal(4, h.FileRequests.Count);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
    }

    [Fact]
    public async Task ARestartKeepsTheFilesAnInterruptedUpdatePutInPlace()
    {
        var packaged = ContentFixture.Files(30);
        var served = ContentFixture.Files(30, "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        // Slows the answers so that the run can be interrupted after at least 8 of 30 files, well
        // before the commit.
        h.Server.Faults.DelayMs = 20;
        h.Launch();
        h.RunUntil(() => h.Screen.curHotUpdateNum >= 8);
        // Files are counted in list order, so the first curHotUpdateNum entries are the ones in
        // place. ToArray fixes them before the relaunch starts a new list.
        var written = h.Screen.needUpdateList.Take(h.Screen.curHotUpdateNum).ToArray();

        // A restart before the commit: the old manifest and version are still the current ones.
        h.Server.Faults.DelayMs = 0;
        // Marks where the requests of the first run end, so that Skip(before) looks only at later
        // ones.
        var before = h.FileRequests.Count;
        h.Launch();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);

        // Requests the first run still had in flight may reach the service after the restart began, so the
        // bound is "not everything again"; the files it had written are never fetched twice.
        var again = h.FileRequests.Skip(before).Distinct().ToArray();
        Assert.Empty(again.Intersect(written));
        Assert.True(again.Length < served.Count, $"{again.Length} files downloaded again");
        Assert.True(h.LoggedContaining(LogType.Info, "changed files are in place already"));
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }
}
