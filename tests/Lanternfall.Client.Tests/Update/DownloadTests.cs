/*
 * Plays the update screen through a real download against a local update service. UpdateHarness
 * sets up a packaged build, a served build and the screen; the tests then advance frames until the
 * screen reaches a state, press its buttons, and compare the requests made and the files on disk.
 * The order they guard is extraction, version check, file downloads, commit, then loading Main.
 * The manifest and version in the data folder stay old until the commit, so an update that fails
 * or is skipped is found again at the next start. Faults on the server produce delays, errors and
 * damaged files.
 */
using System.Text;
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Update;

public sealed class DownloadTests
{
    private const int MiB = 1024 * 1024;

    /// <summary>
    /// The limit is exclusive: 4 MiB and 6 MiB make exactly 10485760 bytes and start at once, while
    /// one byte more asks first.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public async Task UpdatesAboveTenMegabytesAskFirst(int extraBytes, bool prompted)
    {
        var packaged = ContentFixture.Files(2);
        var served = ContentFixture.Files(2);
        served["res/big1.bin"] = Filled(4 * MiB, 1);
        served["res/big2.bin"] = Filled((6 * MiB) + extraBytes, 2);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1");
        // Waits for either outcome, so a wrong choice shows up in the assertions below and not as
        // a run that never ends.
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_正在热更新 || h.Screen.hotUpdateTips.IsShown);

        Assert.Equal((10L * MiB) + extraBytes, h.Screen.hotResSize);
        Assert.Equal(prompted, h.Screen.hotUpdateTips.IsShown);
        if (prompted)
        {
            // 10485761 bytes are still shown as 10.0M, since the text is rounded to one decimal.
            Assert.Equal("大人！这里有10.0M的更新需要下载，是否准奏？", h.Screen.updateTipsTxt.Value);
            // Gives the screen time to start a download without consent, which the empty request
            // list then rules out.
            for (var i = 0; i < 20; i++)
            {
                UpdateHarness.Frame();
            }

            Assert.Empty(h.FileRequests);
            // Exactly one listener, because a second would start the download twice on a single
            // press.
            Assert.Equal(1, h.Screen.hotUpdateOkBtn.OnClick.ListenerTotal);
            h.Screen.hotUpdateOkBtn.Press();
            Assert.False(h.Screen.hotUpdateTips.IsShown);
        }

        h.RunToMain();
        Assert.Equal(["res/big1.bin", "res/big2.bin"], h.FileRequests);
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task OnlyFilesWhoseDigestDiffersAreDownloadedAndCounted()
    {
        var packaged = ContentFixture.Files(6);
        var served = ContentFixture.Files(6);
        // Only this file's content changes; the other five packaged files keep their digests and
        // must not be requested.
        served["lua/file002.lua"] = new byte[2048];
        served["lua/new/added.lua"] = Encoding.UTF8.GetBytes("return 'new'\n");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1");
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_正在热更新);
        Assert.Equal(["lua/file002.lua", "lua/new/added.lua"], h.Screen.needUpdateList);
        // 2048 bytes for the changed file and 13 for the added one, counting its newline.
        Assert.Equal(2048 + 13, h.Screen.hotResSize);
        h.RunToMain();
        Assert.Equal(["lua/file002.lua", "lua/new/added.lua"], h.FileRequests);
        // The served manifest ends in a newline, which leaves an empty last entry when split into
        // lines. The commit writes a newline after that entry too, so the stored copy is one
        // newline longer.
        Assert.Equal(File.ReadAllText(Path.Combine(h.Root, "served", "files.txt")) + "\n", h.DataText("files.txt"));
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    /// <summary>
    /// The step at which the fifth file fails: its digest check, its request, or its move into
    /// place.
    /// </summary>
    public enum FileFailure
    {
        Corrupt,
        ServerError,
        Unwritable,
    }

    /// <summary>
    /// Each failure has its own popup text and log line. The logged value is compared as a prefix
    /// because a write error continues with text from the operating system.
    /// </summary>
    [Theory]
    [InlineData(FileFailure.Corrupt, "检测到错误文件，请检测网络之后再继续更新！", "lua/file005.lua md5 不一致 ")]
    [InlineData(FileFailure.ServerError, "更新文件失败，请检测网络之后再继续更新！", "HTTP/1.1 500 Internal Server Error")]
    [InlineData(FileFailure.Unwritable, "保存文件失败，请检查存储空间之后再继续更新！", "could not write lua/file005.lua: ")]
    public async Task AFailedFileShowsThePopupAndTheRetryResumesWithIt(FileFailure failure, string popup, string logged)
    {
        var packaged = ContentFixture.Files(8);
        var served = ContentFixture.Files(8, "v2");
        // Not started yet, because the faults have to be in place before the first request.
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        var fifth = "lua/file005.lua";
        var blocker = Path.Combine(h.DataFolder, "lua", "file005.lua");
        switch (failure)
        {
            case FileFailure.ServerError:
                h.Server.Faults.Fail(fifth, times: 1);
                break;
            case FileFailure.Corrupt:
                h.Server.Faults.Corrupt(fifth);
                break;
            default:
                // A folder where the file goes: the verified download cannot be moved into place.
                h.Server.Faults.DelayMs = 30;
                break;
        }

        h.Launch();
        if (failure == FileFailure.Unwritable)
        {
            h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_正在热更新);
            // The extraction has already put the packaged file at this path, so it has to go
            // before a folder can take its name. The folder is given content so that it is not
            // empty.
            File.Delete(blocker);
            Directory.CreateDirectory(Path.Combine(blocker, "inside"));
            h.Server.Faults.DelayMs = 0;
        }

        h.RunUntil(() => h.Screen.popupPanel.IsShown);
        Assert.Equal(popup, h.Screen.popupContent.Value);
        // Four files sort before lua/file005.lua, so four are written and the count must stop
        // there.
        Assert.Equal(4, h.Screen.curHotUpdateNum);
        Assert.StartsWith(logged, h.Log.Last(l => l.Type == LogType.Error).Message, StringComparison.Ordinal);

        // Nothing is committed while the popup waits, however long.
        for (var i = 0; i < 200; i++)
        {
            UpdateHarness.Frame();
        }

        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        Assert.Equal("4/8", h.Screen.progressTxt.Value);
        Assert.True(h.Screen.progressBar.Value <= 4f);

        // The cause is removed before the retry. The server error needs no clearing, as it was set
        // for one request only.
        h.Server.Faults.StopCorrupting(fifth);
        if (Directory.Exists(blocker))
        {
            Directory.Delete(blocker, recursive: true);
        }

        // Separates the requests of the retry from those of the first attempt.
        var before = h.FileRequests.Count;
        h.Screen.popupOkBtn.Press();
        Assert.False(h.Screen.popupPanel.IsShown);
        UpdateHarness.Frame();
        Assert.Equal("正在加载文件", h.Screen.title.Value);
        h.RunToMain();

        // The retry starts with the failed file. When the failure is a write, files after it whose whole body
        // reached the disk before the failed write was seen are taken from there, not fetched again; the others
        // are fetched in order.
        var retried = h.FileRequests.Skip(before).ToArray();
        var rest = served.Keys.Order(StringComparer.Ordinal).Skip(4).ToArray();
        Assert.Equal(fifth, retried[0]);
        // True when the retried files are a subset of the rest in the same order: with 5, 6, 7, 8
        // remaining, 5, 8 passes and 5, 8, 7 does not.
        var inOrder = rest.Where(retried.Contains).SequenceEqual(retried);
        Assert.True(
            failure == FileFailure.Unwritable ? inOrder : retried.SequenceEqual(rest),
            string.Join(", ", retried));
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    // A one-file update showed "1/1" over a bar a third full for the frames the bar took to catch up.
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public async Task TheBarAgreesWithTheCountBesideIt(int files)
    {
        var packaged = ContentFixture.Files(files);
        var served = ContentFixture.Files(files, "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1");
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_正在热更新);
        var frames = 0;
        h.RunUntil(
            () => h.MainLoads > 0,
            eachFrame: () =>
            {
                var s = h.Screen;
                // Frames before the download, after it, or with the bar hidden have nothing on
                // screen to compare.
                if (s.curState != HotUpdateState.HUS_正在热更新 || !s.progressBar.SceneObject.IsShown)
                {
                    return;
                }

                frames++;
                var shown = int.Parse(s.progressTxt.Value.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
                // The bar may trail the count by at most one file, so 3/8 needs a bar of at least
                // 2.
                Assert.True(s.progressBar.Value >= shown - 1, $"the bar at {s.progressBar.Value} under {s.progressTxt.Value}");
                // Once the count is complete the bar must be full in the same frame, with no
                // slack.
                Assert.True(shown < files || s.progressBar.Value == files, $"the bar at {s.progressBar.Value} under {s.progressTxt.Value}");
            });

        // Without this the test would pass if every frame had been skipped by the early return.
        Assert.True(frames > 0, "the download was never on screen");
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
    }

    /// <summary>
    /// Runs once at 60 frames per second, where the bar needs several frames to catch up, and once
    /// with 0.75 seconds per frame, where it may catch up within a single step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.75f)]
    public async Task TheCommitHappensOnTheFrameTheBarIsFullAndNeverEarlier(float step)
    {
        var packaged = ContentFixture.Files(100);
        var served = ContentFixture.Files(100, "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1");
        // Filled in by the Committed handler. The starting values cannot come from a real commit,
        // so the assertions at the end fail if the event was never raised.
        float? barAtCommit = null;
        var writtenAtCommit = -1;
        var committedFrame = -1;
        h.Screen.Committed += s =>
        {
            barAtCommit = s.progressBar.Value;
            writtenAtCommit = s.curHotUpdateNum;
            committedFrame = Time.FrameCount;
        };
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_正在热更新);

        var lagged = false;
        h.RunUntil(
            () => h.MainLoads > 0,
            maxFrames: 20000,
            step: step,
            eachFrame: () =>
            {
                var s = h.Screen;
                // From the commit on, the version on disk is the new one, so the checks below
                // would no longer hold.
                if (s.curState != HotUpdateState.HUS_正在热更新 || committedFrame >= 0)
                {
                    return;
                }

                // The text shows the count of written files as the frame's step saw it (a file may have been
                // written later in the frame), the bar never runs ahead of that count, and the manifest and
                // version stay old until the commit.
                var shown = int.Parse(s.progressTxt.Value.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal("100", s.progressTxt.Value.Split('/')[1]);
                Assert.InRange(shown, s.curHotUpdateNum - 1, s.curHotUpdateNum);
                Assert.True(s.progressBar.Value <= shown, $"bar {s.progressBar.Value} ahead of {shown} written files");
                Assert.Equal("1.0.0.0", h.DataText("version.txt"));
                // Remembers whether the bar was ever behind the count; without such a frame the
                // test would not show that the commit waits for the bar.
                lagged |= s.progressBar.Value < shown;
            });

        // Lag is demanded only at the small step, as a large one can fill the bar at once.
        Assert.True(lagged || step > 0.5f, "the bar should lag behind the counter at 60 frames per second");
        Assert.Equal(100f, barAtCommit);
        Assert.Equal(100, writtenAtCommit);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task EnteringWhileTheServiceIsAskedSkipsTheUpdate()
    {
        var packaged = ContentFixture.Files(4);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(4, "v2"), "1.0.0.1");
        EnterOnceWithoutUpdate(h);
        // Holds back the version answer long enough for the button to be pressed while the check
        // is still running.
        h.Server.Faults.DelayMs = 400;
        h.Launch();
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_检测热更新);
        UpdateHarness.Frame();
        Assert.Equal("检测热更新", h.Screen.title.Value);
        Assert.True(h.Screen.enterBtn.SceneObject.IsShownInTree);
        h.Screen.enterBtn.Press();
        Assert.True(h.Screen.nodeLoading.IsShown);
        Assert.False(h.Screen.enterBtn.SceneObject.IsShown);
        UpdateHarness.Frame();
        Assert.Equal("努力加载中...", h.Screen.loadingTxt.Value);
        h.RunToMain(maxFrames: 10);
        // 120 frames of at least 5 ms are 600 ms or more, longer than the 400 ms delay, so the
        // late answer arrives during the loop. It must neither load Main again nor start a
        // download.
        for (var i = 0; i < 120; i++)
        {
            UpdateHarness.Frame();
            Thread.Sleep(5);
        }

        Assert.Equal(1, h.MainLoads);
        Assert.Empty(h.FileRequests);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    [Fact]
    public async Task EnteringDuringTheDownloadLeavesTheOldManifestAndVersion()
    {
        var packaged = ContentFixture.Files(30);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(30, "v2"), "1.0.0.1");
        EnterOnceWithoutUpdate(h);
        // Slows each file so that the button can be pressed while part of the 30 files is still
        // missing.
        h.Server.Faults.DelayMs = 20;
        h.Launch();
        h.RunUntil(() => h.Screen.curHotUpdateNum >= 3);
        h.Screen.enterBtn.Press();
        h.RunToMain(maxFrames: 10);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        // Compared with the package's manifest: the new files already written do not change it,
        // and that is why the next start still sees a difference.
        Assert.Equal(File.ReadAllText(Path.Combine(h.Package.Folder, "files.txt")), h.DataText("files.txt"));

        // The next start compares again and finishes the update.
        h.Server.Faults.DelayMs = 0;
        h.Launch();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task TheResetDeletesDownloadedUpdatesAndExtractsAgain()
    {
        var packaged = ContentFixture.Files(5);
        var served = ContentFixture.Files(5);
        served["lua/extra.lua"] = Encoding.UTF8.GetBytes("return 'extra'\n");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", registerMain: false);

        // "Main" cannot load: the screen stays finished, with the repair button.
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_热更完毕 && h.Screen.settinsBtn.SceneObject.IsShown);
        Assert.Equal("热更新完毕", h.Screen.title.Value);
        Assert.Null(h.Screen.asyncOpera);
        Assert.True(File.Exists(Path.Combine(h.DataFolder, "lua", "extra.lua")));
        // A file no manifest lists, which shows that the reset clears the folder's content and not
        // only the known files.
        var stray = Path.Combine(h.DataFolder, "lua", "stray.txt");
        File.WriteAllText(stray, "x");

        h.Screen.settinsBtn.Press();
        Assert.True(h.Screen.resetPanel.IsShown);
        // Cancelling must only close the panel, and the repair button must work again afterwards.
        h.Screen.resetCancelBtn.Press();
        Assert.False(h.Screen.resetPanel.IsShown);
        h.Screen.settinsBtn.Press();
        h.Screen.resetOkBtn.Press();
        // No frame runs between the press and these checks, so the deletion, the cleared
        // preference and the return to the packaged version all happen within the press.
        Assert.Equal(HotUpdateState.HUS_解压资源, h.Screen.curState);
        Assert.Equal(0, Preferences.Get(CHotUpdate.ExtractedPreference));
        Assert.False(File.Exists(stray));
        Assert.False(File.Exists(Path.Combine(h.DataFolder, "lua", "extra.lua")));
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));

        // The check that follows the extraction downloads the update again.
        var before = h.FileRequests.Count;
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_热更完毕 && h.Screen.settinsBtn.SceneObject.IsShown);
        Assert.Equal(["lua/extra.lua"], h.FileRequests.Skip(before));
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Equal(1, Preferences.Get(CHotUpdate.ExtractedPreference));
    }

    /// <summary>
    /// The model is matched without regard to case, so IPAD8,1 counts as a tablet. Tablets get a
    /// height weight of 1 and other devices 0.
    /// </summary>
    [Theory]
    [InlineData("iPad Pro (12.9-inch)", 1f)]
    [InlineData("IPAD8,1", 1f)]
    [InlineData("Pixel 7", 0f)]
    public async Task TabletsScaleTheScreenByHeight(string model, float match)
    {
        var files = ContentFixture.Files(2);
        // Served and packaged content are the same, so no update gets in the way. The start is
        // held back because the device model must be set before the launch reads it.
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0", start: false);
        h.DeviceModel = model;
        h.Launch();
        UpdateHarness.Frame();
        Assert.Equal(match, h.Screen.canvasScaler.HeightWeight);
        Assert.True(h.Logged(LogType.Info, model));
        Assert.True(h.Logged(LogType.Info, model + " " + match.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// A first start that extracts and enters without updating: the extraction hides the enter button, so
    /// only a later start shows it.
    /// </summary>
    private static void EnterOnceWithoutUpdate(UpdateHarness h)
    {
        // The first version request fails, so this start enters with the packaged content and
        // leaves the served update for the next one.
        h.Server.Faults.Fail("version", times: 1);
        h.RunToMain();
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    /// <summary>
    /// The seed makes the bytes the same on every run and different between files, so two large
    /// files do not share a digest.
    /// </summary>
    private static byte[] Filled(int length, byte seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
