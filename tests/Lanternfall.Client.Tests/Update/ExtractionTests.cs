/*
 * Checks how the update screen unpacks the installed package into the data folder on a first
 * launch, before it looks for updates. The tests build content with ContentFixture, start it
 * through UpdateHarness, step frames, and then compare the data folder with the package.
 * FrameProbe samples the middle of a frame, where the files on disk and the displayed count
 * differ. With start: false the harness waits, so a test can alter the package before it calls
 * Launch.
 */
using System.IO.Compression;
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Update;

public sealed class ExtractionTests
{
    /// <summary>
    /// Expected values per frame, sampled after that frame's copies. For 31 files the batches are
    /// 15, 15 and 1, so the disk holds 15, 30 and 31 files while the counter still reads 0, 15 and
    /// 30. Exactly 15 files fit in one batch, so only one frame is seen.
    /// </summary>
    [Theory]
    [InlineData(31, new[] { 0, 15, 30 }, new[] { 15, 30, 31 })]
    [InlineData(15, new[] { 0 }, new[] { 15 })]
    public async Task CopiesRunInBatchesOfFifteen(int lines, int[] countAtFrame, int[] copiedAtFrame)
    {
        var files = ContentFixture.Files(lines);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0");
        Assert.Equal(lines, h.Package.Entries.Count);

        // Seen in the middle of each frame: how many copies finished, and how many files were started.
        var seen = new List<(int Count, int Copied)>();
        var probe = new SceneObject("probe").AttachComponent<FrameProbe>();
        probe.OnLate = () =>
        {
            if (h.Screen.curState == HotUpdateState.HUS_解压资源)
            {
                seen.Add((h.Screen.curCopyNum, CopiedFiles(h)));
            }
        };
        // HUS_None has to be excluded as well, or the condition would already hold before the
        // extraction state is entered.
        h.RunUntil(() => h.Screen.curState != HotUpdateState.HUS_解压资源 && h.Screen.curState != HotUpdateState.HUS_None);

        Assert.Equal(countAtFrame, seen.Select(s => s.Count));
        Assert.Equal(copiedAtFrame, seen.Select(s => s.Copied));
        Assert.Equal(lines, h.Screen.curCopyNum);
        Assert.Equal(HotUpdateState.HUS_检测热更新, h.Screen.curState);
        Assert.Equal(1, Preferences.Get(CHotUpdate.ExtractedPreference));
        h.RunToMain();
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task TheScreenShowsTheCountWhileExtracting()
    {
        var files = ContentFixture.Files(31);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0");
        // The count trails the disk by one batch, so it takes a second frame before the text can
        // read 15/31 instead of 0/31.
        UpdateHarness.Frame();
        UpdateHarness.Frame();
        Assert.Equal(HotUpdateState.HUS_解压资源, h.Screen.curState);
        Assert.Equal("解压资源中，不消耗流量", h.Screen.title.Value);
        Assert.Equal("15/31", h.Screen.progressTxt.Value);
        Assert.Equal(31f, h.Screen.progressBar.MaxValue);
        Assert.Equal(15f, h.Screen.progressBar.Value);
        Assert.False(h.Screen.enterBtn.SceneObject.IsShown);
        Assert.False(h.Screen.settinsBtn.SceneObject.IsShown);
    }

    [Fact]
    public async Task ACompleteDataFolderIsKeptAndAnIncompleteOneExtractedAgain()
    {
        var files = ContentFixture.Files(5);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0");
        h.RunToMain();
        // This file is not in the package, so it works as a marker: it survives a launch that
        // leaves the folder alone and vanishes when the folder is deleted.
        var keep = Path.Combine(h.DataFolder, "lua", "kept.txt");
        File.WriteAllText(keep, "mine");

        // Preference 1, lua/ and files.txt present: no extraction.
        h.Launch();
        UpdateHarness.Frame();
        Assert.NotEqual(HotUpdateState.HUS_解压资源, h.Screen.curState);
        h.RunToMain();
        Assert.True(File.Exists(keep));

        // The same folder with the preference at 0 is deleted and extracted again.
        Preferences.Set(CHotUpdate.ExtractedPreference, 0);
        h.Launch();
        h.RunToMain();
        Assert.False(File.Exists(keep));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
        Assert.Equal(1, Preferences.Get(CHotUpdate.ExtractedPreference));
    }

    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IOS)]
    public async Task EveryPlatformExtractsTheWholePackage(PlatformKind platform)
    {
        var files = ContentFixture.Files(20);
        // Makes 21 entries, which need a second batch, and adds a path whose nested folders must
        // be created on the way.
        files["lua/sub/deep/nested.lua"] = new byte[2048];
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0", platform);
        h.RunToMain();
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(h.Package.Folder, "files.txt")), h.DataText("files.txt"));
    }

    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Android)]
    public async Task AFileMissingFromThePackageIsReportedAndTheExtractionFinishes(PlatformKind platform)
    {
        var files = ContentFixture.Files(20);
        // The served files equal the packaged ones and only the version is newer, so a later
        // download can be caused only by the file removed below.
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.1", platform, start: false);
        if (platform == PlatformKind.Android)
        {
            // The archive is rewritten when zip is disposed at the end of this block, which has to
            // happen before Launch reads it.
            using var zip = ZipFile.Open(h.Archive(), ZipArchiveMode.Update);
            zip.GetEntry("assets/lua/file007.lua")!.Delete();
        }
        else
        {
            File.Delete(Path.Combine(h.Package.Folder, "lua", "file007.lua"));
        }

        h.Launch();
        // Stops between extraction and update, because the update would fetch the file again and
        // hide the state checked below.
        h.RunUntil(() => h.Screen.curState == HotUpdateState.HUS_检测热更新);

        Assert.True(h.LoggedContaining(LogType.Error, "lua/file007.lua"));
        Assert.Equal("安装包缺少1个资源文件，更新时将重新下载", h.Screen.noticeTxt!.Value);
        Assert.True(h.Screen.noticeTxt.SceneObject.IsShown);
        Assert.False(File.Exists(Path.Combine(h.DataFolder, "lua", "file007.lua")));
        // The trailing bar matches the path column of a manifest line, which has the form
        // path|digest|size.
        Assert.DoesNotContain("lua/file007.lua|", h.DataText("files.txt"));

        // The newer resource version downloads what the package lacked, since the local manifest no longer lists it.
        h.RunToMain();
        Assert.Equal(["lua/file007.lua"], h.FileRequests);
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
        Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
    }

    [Fact]
    public async Task AnAndroidPackageIsReadFromTheArchive()
    {
        var files = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(files, "1.0.0.0", files, "1.0.0.0", PlatformKind.Android, start: false);

        // The extracted folder of the build is gone: only the archive holds the content.
        h.Launch();
        Directory.Delete(h.Package.Folder, recursive: true);
        h.RunToMain();
        Assert.Equal("jar:file://" + Path.Combine(h.Root, "game.apk") + "!/assets/", Lanternfall.Client.Boot.CGameUtil.AppContentPath());
        using var zip = ZipFile.OpenRead(Path.Combine(h.Root, "game.apk"));
        foreach (var name in new[] { "lua/framework/luaMain.lua", "lua/file001.lua", "files.txt", "version.txt" })
        {
            using var entry = new StreamReader(zip.GetEntry("assets/" + name)!.Open());
            Assert.Equal(entry.ReadToEnd(), h.DataText(name));
        }
    }

    /// <summary>
    /// Counts only what lies under lua/, so files.txt and version.txt do not disturb the batch
    /// numbers. Before the first copy the folder may not exist, which counts as 0.
    /// </summary>
    private static int CopiedFiles(UpdateHarness h)
    {
        var lua = Path.Combine(h.DataFolder, "lua");
        return Directory.Exists(lua) ? Directory.GetFiles(lua, "*", SearchOption.AllDirectories).Length : 0;
    }
}
