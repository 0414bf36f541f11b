/*
 * Exercises LastGoodContent, which keeps what is needed to return from a failing content version
 * to the last one that ran well. The tests play the updater by hand: they call Keep on a path
 * before overwriting it, then write the new version.txt and files.txt as the commit. BeginLaunch
 * counts a launch of the version on trial, after which either MarkGood accepts it or
 * ShouldRollBack and RollBack undo it. The record lives in .kept inside a temporary data folder
 * that belongs to one test.
 */
using Lanternfall.Engine;
using System.Text;
using Lanternfall.Client.Update;

namespace Lanternfall.Client.Tests.Update;

/// <summary>The record of the last good content version: what is kept, when a launch counts, and going back.</summary>
public sealed class LastGoodContentTests : IDisposable
{
    /// <summary>
    /// The trailing slash matters, since paths are formed by plain concatenation such as data +
    /// "lua/a.lua".
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("lf-kept-").FullName + "/";

    // The trial logs what it does into the run.
    public LastGoodContentTests() => EngineLoop.Prepare();

    [Fact]
    public void GoingBackRestoresReplacedFilesDeletesAddedOnesAndCommitsTheGoodVersion()
    {
        Write("version.txt", "1.0.0.0");
        Write("files.txt", "lua/a.lua|aaa|3\nlua/b.lua|bbb|3\n");
        Write("lua/a.lua", "old");
        Write("lua/b.lua", "bee");
        var store = new LastGoodContent(data);
        Assert.True(store.KeepCurrentIfNone());
        Assert.False(store.KeepCurrentIfNone());

        // An update replaces a.lua twice (the copy stays the good one), adds c.lua and commits 1.0.0.1.
        store.Keep("lua/a.lua", data + "lua/a.lua");
        Write("lua/a.lua", "new");
        store.Keep("lua/a.lua", data + "lua/a.lua");
        Write("lua/a.lua", "newer");
        // No c.lua exists yet, so there is nothing to copy. Calling Keep before the write is what
        // marks the file as added, and going back then deletes it instead of restoring it.
        store.Keep("lua/c.lua", data + "lua/c.lua");
        Write("lua/c.lua", "added");
        Write("version.txt", "1.0.0.1");
        Write("files.txt", "lua/a.lua|nnn|5\nlua/b.lua|bbb|3\nlua/c.lua|ccc|5\n");

        // Returns the version on trial and counts this launch. One launch without MarkGood is
        // tolerated; the second makes ShouldRollBack true.
        Assert.Equal("1.0.0.1", store.BeginLaunch());
        Assert.False(store.ShouldRollBack(out _, out _));
        Assert.Equal("1.0.0.1", store.BeginLaunch());
        Assert.True(store.ShouldRollBack(out var failed, out var good));
        Assert.Equal(("1.0.0.1", "1.0.0.0"), (failed, good));

        store.RollBack();
        Assert.Equal("old", Read("lua/a.lua"));
        Assert.Equal("bee", Read("lua/b.lua"));
        Assert.False(File.Exists(data + "lua/c.lua"));
        Assert.Equal("1.0.0.0", Read("version.txt"));
        Assert.Equal("lua/a.lua|aaa|3\nlua/b.lua|bbb|3\n", Read("files.txt"));
        // The version gone back from is remembered as refused. BeginLaunch then returns null
        // because the installed version is the good one again and nothing is on trial.
        Assert.Equal("1.0.0.1", store.Refused);
        Assert.Null(store.BeginLaunch());
        Assert.False(Directory.Exists(data + ".kept/files"));
    }

    [Fact]
    public void ARunThatCountsAsGoodBecomesTheVersionToGoBackTo()
    {
        Write("version.txt", "1.0.0.0");
        Write("files.txt", "lua/a.lua|aaa|3\n");
        Write("lua/a.lua", "old");
        var store = new LastGoodContent(data);
        store.KeepCurrentIfNone();
        store.Keep("lua/a.lua", data + "lua/a.lua");
        Write("lua/a.lua", "new");
        Write("version.txt", "1.0.0.1");
        Write("files.txt", "lua/a.lua|nnn|3\n");

        Assert.Equal("1.0.0.1", store.BeginLaunch());
        // Only the installed version can be marked good, so a name that does not match version.txt
        // changes nothing.
        Assert.False(store.MarkGood("1.0.0.2"));
        Assert.True(store.MarkGood("1.0.0.1"));
        Assert.Equal("1.0.0.1", store.Version);
        Assert.Null(store.BeginLaunch());
        Assert.False(Directory.Exists(data + ".kept/files"));

        // A new failed release counts its own launches from one.
        Write("version.txt", "1.0.0.2");
        Assert.Equal("1.0.0.2", store.BeginLaunch());
        Assert.Equal(("1.0.0.2", 1, (string?)null), store.Trial);
        // Only the first line of the message is stored; the stack trace is cut off, as the next
        // assertion shows.
        store.RecordFailure("1.0.0.2", "luaMain.lua:3: broken\nstack traceback:\n\t[C]: in function 'error'");
        Assert.Equal(("1.0.0.2", 1, "luaMain.lua:3: broken"), store.Trial);
        // The second launch raises the count to two and clears the earlier message, so the roll
        // back is due while failure is null.
        Assert.Equal("1.0.0.2", store.BeginLaunch());
        Assert.True(store.ShouldRollBack(out _, out _, out var failure));
        Assert.Null(failure);
    }

    [Fact]
    public void FilesAStoppedDownloadPutInPlaceBeforeAVersionCountedAsGoodAreStillRestoredToIt()
    {
        // The good version 1.0.0.0; 1.0.0.1 changes b.lua only.
        Write("lua/a.lua", "a-old");
        Write("lua/b.lua", "b-old");
        Write("version.txt", "1.0.0.0");
        WriteManifest(("lua/a.lua", "a-old"), ("lua/b.lua", "b-old"));
        var store = new LastGoodContent(data);
        store.KeepCurrentIfNone();
        store.Keep("lua/b.lua", data + "lua/b.lua");
        Write("lua/b.lua", "b-new");
        Write("version.txt", "1.0.0.1");
        WriteManifest(("lua/a.lua", "a-old"), ("lua/b.lua", "b-new"));
        Assert.Equal("1.0.0.1", store.BeginLaunch());

        // The download of 1.0.0.2 puts a.lua in place and is killed before its commit; 1.0.0.1 then runs cleanly.
        store.Keep("lua/a.lua", data + "lua/a.lua");
        Write("lua/a.lua", "a-next");
        Assert.True(store.MarkGood("1.0.0.1"));

        // 1.0.0.2 is committed later (a.lua found in place, not replaced again) and fails twice.
        Write("version.txt", "1.0.0.2");
        WriteManifest(("lua/a.lua", "a-next"), ("lua/b.lua", "b-new"));
        store.BeginLaunch();
        store.BeginLaunch();
        Assert.True(store.ShouldRollBack(out _, out var good));
        Assert.Equal("1.0.0.1", good);
        store.RollBack();
        Assert.Equal("a-old", Read("lua/a.lua"));
        Assert.Equal("b-new", Read("lua/b.lua"));
        // Compares the files with the restored manifest, which is why this test writes true
        // digests through WriteManifest instead of short made-up ones.
        Assert.Empty(ContentFixture.Mismatches(data));
    }

    [Fact]
    public void TheGameSceneLoadedAgainInOneProcessIsOneLaunch()
    {
        Write("version.txt", "1.0.0.0");
        Write("files.txt", "lua/a.lua|aaa|3\n");
        var store = new LastGoodContent(data);
        store.KeepCurrentIfNone();
        Write("version.txt", "1.0.0.1");

        // Unlike two direct BeginLaunch calls, two calls to LaunchTrial.Begin in one process leave
        // the count at 1, so reloading the scene cannot use up the tolerated launch.
        Assert.NotNull(LaunchTrial.Begin(data));
        Assert.NotNull(LaunchTrial.Begin(data));
        Assert.Equal(("1.0.0.1", 1, (string?)null), store.Trial);
        Assert.False(store.ShouldRollBack(out _, out _));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARecordSwapCutByACrashIsFinishedOrDropped(bool newComplete, bool oldLeft)
    {
        Write("version.txt", "1.0.0.0");
        Write("files.txt", "lua/a.lua|aaa|3\n");
        var store = new LastGoodContent(data);
        store.KeepCurrentIfNone();

        // A crash between the two renames leaves the new record beside no current one; one before them, a half-written new one.
        Write(".kept/x1y2z3.tmp", "a copy cut short");
        Write(".kept.new/version.txt", "1.0.0.1");
        Write(".kept.new/files.txt", "lua/a.lua|nnn|3\n");
        if (newComplete)
        {
            Directory.Move(data + ".kept", data + ".kept.old");
        }

        if (oldLeft)
        {
            Write(".kept.old/version.txt", "0.9.0.0");
        }

        store.Recover();
        Assert.Equal(newComplete ? "1.0.0.1" : "1.0.0.0", store.Version);
        // The stray .tmp copy must be gone too: it left with .kept.old in the first case and is
        // removed from .kept in the second.
        Assert.Equal(["files.txt", "version.txt"], Directory.GetFiles(data + ".kept").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.False(Directory.Exists(data + ".kept.new"));
        Assert.False(Directory.Exists(data + ".kept.old"));
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Writes without a byte order mark, so the bytes on disk match the digests and sizes that
    /// WriteManifest computes from the same text.
    /// </summary>
    private void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(data + relative)!);
        File.WriteAllText(data + relative, text, new UTF8Encoding(false));
    }

    private string Read(string relative) => File.ReadAllText(data + relative);

    /// <summary>A manifest of files whose bytes are the given texts, with their true digests and sizes.</summary>
    private void WriteManifest(params (string Path, string Text)[] files) =>
        Write("files.txt", string.Concat(files.Select(f =>
            $"{f.Path}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(f.Text)))}|{Encoding.UTF8.GetByteCount(f.Text)}\n")));
}
