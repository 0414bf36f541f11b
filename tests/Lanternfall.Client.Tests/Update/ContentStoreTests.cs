/*
 * Exercises how downloaded content reaches the data folder: which relative paths are accepted, how
 * they become URL paths, how versions parse, and how files and the manifest/version pair are
 * replaced on disk. Each test gets its own temporary data folder, removed in Dispose. The crash
 * tests build by hand the state an interrupted commit would leave, then call ContentStore.Recover
 * as the next start would. Up to the update.commit marker the old pair stands and the .new files
 * are dropped; once the marker exists, Recover finishes the move.
 */
using Lanternfall.Client.Update;

namespace Lanternfall.Client.Tests.Update;

public sealed class ContentStoreTests : IDisposable
{
    /// <summary>
    /// Ends with a slash because the tests append names directly, as in data + "files.txt"; without
    /// it the files would land beside the folder and escape the cleanup.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("lf-store-").FullName + "/";

    /// <summary>
    /// The store's own names are refused only at the top level: files.txt, version.txt in either
    /// case, the .new and marker files, and folders such as .download and .kept. The same names
    /// below lua are ordinary content. Rooted, drive-relative and backslash paths are refused on
    /// every platform, and so is lua/.., which would resolve to the data folder itself.
    /// </summary>
    [Theory]
    [InlineData("lua/main.lua", true)]
    [InlineData("lua/sub/deep/a.lua", true)]
    [InlineData("a.lua", true)]
    [InlineData("lua/./a.lua", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../up.lua", false)]
    [InlineData("lua/../../up.lua", false)]
    [InlineData("lua/..", false)]
    [InlineData("C:/Windows/a.lua", false)]
    [InlineData("C:a.lua", false)]
    [InlineData("lua\\..\\..\\a.lua", false)]
    [InlineData("\\\\server\\share\\a.lua", false)]
    [InlineData(".download/a.lua", false)]
    [InlineData(".kept/version.txt", false)]
    [InlineData(".kept.new/files/lua/a.lua", false)]
    [InlineData("lua/.kept/a.lua", true)]
    [InlineData("lua/", false)]
    [InlineData("files.txt", false)]
    [InlineData("VERSION.TXT", false)]
    [InlineData("files.txt.new", false)]
    [InlineData("update.commit", false)]
    [InlineData("lua/files.txt", true)]
    public void OnlyRelativePathsBelowTheDataFolderAreTaken(string path, bool safe)
    {
        Assert.Equal(safe, ContentPaths.IsSafeRelative(path));
        // Resolve has to agree with IsSafeRelative case by case, returning null for exactly the
        // paths the first check refuses.
        Assert.Equal(safe, ContentPaths.Resolve(data, path) is not null);
    }

    /// <summary>
    /// Escaping works on the UTF-8 bytes of each name. A percent sign already in a name is escaped
    /// again, so a%20/b becomes a%2520/b and decodes back to the same file name.
    /// </summary>
    [Theory]
    [InlineData("lua/main.lua", "lua/main.lua")]
    [InlineData("a-b_c.d~e/f.bin", "a-b_c.d~e/f.bin")]
    [InlineData("my dir/a b.txt", "my%20dir/a%20b.txt")]
    [InlineData("图/a+b#c?.png", "%E5%9B%BE/a%2Bb%23c%3F.png")]
    [InlineData("a%20/b", "a%2520/b")]
    public void UrlPathsEscapeEachNameAndKeepTheSlashes(string path, string url)
    {
        Assert.Equal(url, ContentPaths.ToUrlPath(path));
    }

    /// <summary>
    /// The weight folds the first three numbers into one: 1.2.3 gives 1*1000000 + 2*10000 + 3*100 =
    /// 1020300, while the fourth stays apart as Resource. 3000.0.0.1 weighs 3000000000, which is
    /// above the int range, so the weight must be a long. A trailing newline is tolerated, a
    /// negative part is not.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4", true, 1020300L, 4)]
    [InlineData("1.2.3.4\n", true, 1020300L, 4)]
    [InlineData("3000.0.0.1", true, 3000000000L, 1)]
    [InlineData("1.2.3", false, 0L, 0)]
    [InlineData("1.2.3.4.5", false, 0L, 0)]
    [InlineData("1.2.x.4", false, 0L, 0)]
    [InlineData("1.-2.3.4", false, 0L, 0)]
    [InlineData("", false, 0L, 0)]
    public void VersionsAreFourIntegers(string text, bool valid, long weight, int resource)
    {
        Assert.Equal(valid, ContentVersion.TryParse(text, out var v));
        if (valid)
        {
            Assert.Equal(weight, v.PackageWeight);
            Assert.Equal(resource, v.Resource);
        }
    }

    [Fact]
    public void ACommitReplacesManifestAndVersionTogether()
    {
        Old();
        // Every entry gets its own newline, so the empty last entry adds a blank line to the
        // written manifest.
        ContentStore.Commit(data, ["a|1|1", "b|2|2", ""], "1.0.0.2");
        Assert.Equal("a|1|1\nb|2|2\n\n", File.ReadAllText(data + "files.txt"));
        Assert.Equal("1.0.0.2", File.ReadAllText(data + "version.txt"));
        // Neither a .new file nor the marker may remain, or the next Recover would act on a commit
        // that is already complete.
        Assert.Equal(["files.txt", "version.txt"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ACrashBeforeTheMarkerKeepsTheOldPair()
    {
        Old();
        File.WriteAllText(data + "files.txt.new", "new manifest");
        File.WriteAllText(data + "version.txt.new", "1.0.0.2");
        // False tells the caller that no commit was finished; the .new files are dropped because
        // nothing proves that both were written whole.
        Assert.False(ContentStore.Recover(data));
        Assert.Equal("old manifest", File.ReadAllText(data + "files.txt"));
        Assert.Equal("1.0.0.1", File.ReadAllText(data + "version.txt"));
        Assert.False(File.Exists(data + "files.txt.new"));
        Assert.False(File.Exists(data + "version.txt.new"));
    }

    /// <summary>
    /// The two cases are the points where a crash can fall between the moves: before the manifest
    /// has moved, and after it has but the version has not. Recover must cope with a missing
    /// files.txt.new in the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrashAfterTheMarkerIsFinishedAtTheNextStart(bool manifestAlreadyMoved)
    {
        Old();
        if (manifestAlreadyMoved)
        {
            File.WriteAllText(data + "files.txt", "new manifest");
        }
        else
        {
            File.WriteAllText(data + "files.txt.new", "new manifest");
        }

        File.WriteAllText(data + "version.txt.new", "1.0.0.2");
        File.WriteAllText(data + "update.commit", string.Empty);
        Assert.True(ContentStore.Recover(data));
        Assert.Equal("new manifest", File.ReadAllText(data + "files.txt"));
        Assert.Equal("1.0.0.2", File.ReadAllText(data + "version.txt"));
        Assert.False(File.Exists(data + "update.commit"));
    }

    [Fact]
    public void ADownloadReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        Directory.CreateDirectory(data + "lua");
        File.WriteAllText(data + "lua/a.lua", "old");
        ContentStore.WriteFile(data + "lua/a.lua", data, "new"u8);
        // The folder lua/sub does not exist yet, so WriteFile has to create it.
        ContentStore.WriteFile(data + "lua/sub/b.lua", data, "made"u8);
        Assert.Equal("new", File.ReadAllText(data + "lua/a.lua"));
        Assert.Equal("made", File.ReadAllText(data + "lua/sub/b.lua"));
        Assert.Empty(Directory.GetFiles(data + ".download"));

        // A download cut off by a crash stays in the temporary folder, which the next start removes.
        File.WriteAllText(data + ".download/partial", "par");
        ContentStore.Recover(data);
        Assert.False(Directory.Exists(data + ".download"));
        Assert.Equal("new", File.ReadAllText(data + "lua/a.lua"));
    }

    [Fact]
    public void FilesPlacedAtOnceIntoFoldersNewToTheDataFolderAllArrive()
    {
        // Several files of a new folder are moved in at the same moment: whichever makes the folder, none fails.
        var downloads = ContentStore.DownloadFolderOf(data);
        // 512 files over 32 new folders puts 16 files in each, so the parallel moves meet while
        // the same parent folders are still missing.
        var placed = Enumerable.Range(0, 512).Select(i => (Temp: Path.Combine(downloads, $"t{i}"), Target: data + $"new{i % 32}/deeper/f{i}.bin")).ToArray();
        foreach (var (temp, _) in placed)
        {
            // Each file holds its own temporary path, so the check below also catches a file that
            // landed at another one's target.
            File.WriteAllText(temp, temp);
        }

        Parallel.ForEach(placed, new ParallelOptions { MaxDegreeOfParallelism = 16 }, static p => ContentStore.PlaceFile(p.Temp, p.Target));
        Assert.All(placed, p => Assert.Equal(p.Temp, File.ReadAllText(p.Target)));
        Assert.Empty(Directory.GetFiles(downloads));
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    private void Old()
    {
        File.WriteAllText(data + "files.txt", "old manifest");
        File.WriteAllText(data + "version.txt", "1.0.0.1");
    }
}
