using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Update;

/// <summary>Downloads that stop midway go on from their bytes on disk; several files can be fetched at a time.</summary>
public sealed class ResumeAndParallelTests
{
    private const string Big = "res/big.bin";
    private const int BigSize = 1024 * 1024;
    /// <summary>
    /// The connection breaks after 614400 of 1048576 bytes, well past half, so a resumed download
    /// is clearly distinguishable from a restarted one.
    /// </summary>
    private const int CutAfter = 600 * 1024;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFileCutMidwayGoesOnFromItsBytesOnDiskWhenTheServerTakesRanges(bool ranges)
    {
        var packaged = ContentFixture.Files(3);
        var served = ContentFixture.Files(3, "v2");
        served[Big] = Filled(BigSize);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        h.Server.Faults.Ranges = ranges;
        h.Server.Faults.Cut(Big, CutAfter);
        h.Launch();
        // The update waits at this popup until OK is pressed, which leaves time to check that
        // nothing was committed.
        h.RunUntil(() => h.Screen.popupPanel.IsShown);
        Assert.Equal("更新文件失败，请检测网络之后再继续更新！", h.Screen.popupContent.Value);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));

        h.Screen.popupOkBtn.Press();
        h.RunToMain();
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
        Assert.Equal(2, h.FileRequests.Count(p => p == Big));
        // Both requests together send CutAfter + (BigSize - from) bytes, so what exceeds BigSize
        // is CutAfter - from. If 512000 bytes had reached the disk, the retry would start there
        // and 102400 bytes would be sent twice.
        var refetched = h.Server.BytesSent(Big) - BigSize;
        if (ranges)
        {
            // The second request asked for the rest only: what the cut connection had delivered is not fetched again.
            var (key, from) = Assert.Single(h.Server.RangeRequests);
            Assert.Equal(Big, key);
            Assert.InRange(from, 1, CutAfter);
            Assert.Equal(CutAfter - from, refetched);
            // Some bytes may be lost in transit when the connection is cut, but fewer than 307200,
            // so a resume from near the start would not pass.
            Assert.True(refetched < CutAfter / 2, $"{refetched} bytes fetched again, the range started at {from}");
        }
        else
        {
            // A server without ranges sends the whole file again, and the file starts over.
            Assert.Empty(h.Server.RangeRequests);
            Assert.Equal(CutAfter, refetched);
        }
    }

    [Fact]
    public async Task APartialFileOfAnotherDigestStartsOver()
    {
        var packaged = ContentFixture.Files(2);
        var served = ContentFixture.Files(2, "v2");
        served[Big] = Filled(BigSize);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        h.Server.Faults.Cut(Big, CutAfter);
        h.Launch();
        h.RunUntil(() => h.Screen.popupPanel.IsShown);

        // The release changes the file before the player retries: a new start reads the new manifest, and the
        // bytes of the old file are not continued.
        var changed = Filled(BigSize, seed: 9);
        // The new content has the same path and length and differs only in its bytes, so only the
        // digest can tell that the partial file on disk no longer belongs to it.
        File.WriteAllBytes(Path.Combine(h.Root, "served-src", Big), changed);
        var rebuilt = ContentFixture.Build(h.Root, "served-next", ReadTree(Path.Combine(h.Root, "served-src")), "1.0.0.1");
        await using var next = await Lanternfall.Tools.DevServer.Update.UpdateServiceHost.StartAsync(new() { ContentFolder = rebuilt.Folder });
        // Points the next launch at the second server, whose counters start at zero and so show
        // only what the retry fetched.
        h.Settings["GMCPort"] = next.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        h.Launch();
        h.RunToMain();
        Assert.Empty(next.RangeRequests);
        Assert.Equal(BigSize, next.BytesSent(Big));
        Assert.Equal(changed, File.ReadAllBytes(Path.Combine(h.DataFolder, Big)));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task ParallelRequestsKeepTheListOrderTheCountAndTheCommit()
    {
        var packaged = ContentFixture.Files(40);
        var served = ContentFixture.Files(40, "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        h.Settings[UpdateLimits.ParallelSetting] = "6";
        h.Server.Faults.DelayMs = 150;
        h.Launch();
        var counts = new List<int>();
        var speeds = new HashSet<string>();
        // Stays at -1 if Committed is never raised, so the later comparison with 40 also proves
        // that the commit happened.
        var committedAt = -1;
        h.Screen.Committed += s => committedAt = s.curHotUpdateNum;
        // The 150 ms answers are waited out in real time while frames run unpaced, so a loaded machine runs many
        // frames before the last one is back: the harness's 30 s are the bound here, not its frame budget.
        h.RunToMain(maxFrames: 1_000_000, eachFrame: () =>
        {
            counts.Add(h.Screen.curHotUpdateNum);
            // The speed line is optional and hidden at times, so only text the player could really
            // see is collected.
            if (h.Screen.speedTxt is { SceneObject.IsShown: true } line && line.Value.Length > 0)
            {
                speeds.Add(line.Value);
            }
        });

        // A peak of at least 2 shows that requests overlapped, and 6 is the configured limit.
        Assert.InRange(h.Server.PeakConcurrentRequests, 2, 6);
        // Both sides are sorted because parallel requests may reach the server in any order. A
        // file requested twice would still make the lists differ.
        Assert.Equal(served.Keys.Order(StringComparer.Ordinal), h.FileRequests.Order(StringComparer.Ordinal));
        Assert.True(counts.SequenceEqual(counts.Order()), "the count of written files went back");
        Assert.Equal(40, committedAt);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
        Assert.Contains(speeds, s => s.Contains("/s  剩余 ", StringComparison.Ordinal));
        Assert.False(h.Screen.speedTxt!.SceneObject.IsShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task FilesGoOutOneAfterAnotherInEachLaneWithoutWaitingForFrames(int parallel)
    {
        var packaged = ContentFixture.Files(12);
        var served = ContentFixture.Files(12, "v2");
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        h.Settings[UpdateLimits.ParallelSetting] = parallel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        h.Launch();
        // Frames are needed only to get as far as the first file request. From here on none are
        // run until RunToMain.
        h.RunUntil(() => h.FileRequests.Count > 0);

        // The frames stop: the rest of the files are still fetched, each lane's next request leaving once the
        // body before it has arrived.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (h.FileRequests.Count < served.Count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.Equal(served.Keys.Order(StringComparer.Ordinal), h.FileRequests.Order(StringComparer.Ordinal));
        if (parallel == 1)
        {
            // With a single lane the arrival order is fixed, so the requests must follow the
            // ordinal order of the paths without sorting them first.
            Assert.Equal(served.Keys.Order(StringComparer.Ordinal), h.FileRequests);
        }

        h.RunToMain();
        // Processing the finished downloads once frames run again must not request any file a
        // second time.
        Assert.Equal(served.Count, h.FileRequests.Count);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task FilesBeforeALongOneAreCountedWhileItArrives()
    {
        var packaged = ContentFixture.Files(2);
        var served = ContentFixture.Files(2, "v2");
        served[Big] = Filled(BigSize);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        // At 512 KiB per second the 1 MiB file takes about two seconds, long enough to see the two
        // small files counted first. The slowdown is limited to that file by the next line.
        h.Server.Faults.BytesPerSecond = 512 * 1024;
        h.Server.Faults.Slow(Big);
        h.Launch();
        h.RunUntil(() => h.Screen.curHotUpdateNum == 2, maxFrames: 100_000);
        Assert.True(h.Server.BytesSent(Big) < BigSize, "the two small files were counted only once the long one had arrived");
        // The counter has just changed; one more frame lets the screen text catch up with it.
        UpdateHarness.Frame();
        Assert.Equal("2/3", h.Screen.progressTxt.Value);
        h.RunToMain(maxFrames: 100_000);
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    /// <summary>
    /// The time left is remaining / rate: 5 MiB at 512 KiB/s is 10 s, 300 MiB at 2.5 MiB/s is 120
    /// s, and 4000 KiB at 1 KiB/s is 4000 s, shown with hours as 1:06:40. At rate 0 there is no
    /// time to show, so that part is left out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0 KB/s")]
    [InlineData(512 * 1024, 5L * 1024 * 1024, "512 KB/s  剩余 0:10")]
    [InlineData(2.5 * 1024 * 1024, 300L * 1024 * 1024, "2.5 MB/s  剩余 2:00")]
    [InlineData(1024, 4000L * 1024, "1 KB/s  剩余 1:06:40")]
    public void TheSpeedLineShowsTheRateAndTheTimeLeft(double bytesPerSecond, long remaining, string line)
        => Assert.Equal(line, DownloadMeter.Format(bytesPerSecond, remaining));

    /// <summary>
    /// The fixed seed gives the same bytes on each call, and another seed gives different bytes of
    /// the same length.
    /// </summary>
    private static byte[] Filled(int size, int seed = 3)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Keys are relative paths with forward slashes on any system, the form in which ContentFixture
    /// and the manifest name files.
    /// </summary>
    private static Dictionary<string, byte[]> ReadTree(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);
}
