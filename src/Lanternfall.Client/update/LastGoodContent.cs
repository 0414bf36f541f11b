using System.Globalization;
using System.Text;

namespace Lanternfall.Client.Update;

/// <summary>
/// The content version that last started cleanly, kept in the data folder's ".kept" folder so that a release
/// whose game fails to start can be undone: its version and manifest, a copy of every file an update replaced
/// since (taken just before the file was replaced), the launches of the version on trial, and the version
/// refused after a rollback. Files added since need no copy: going back deletes what its manifest does not list.
/// The whole folder is replaced at once (written beside it, then swapped in with two renames that
/// <see cref="Recover"/> finishes after a crash), so a kill at any moment leaves either the old record or the
/// new one. The packaged content, or whatever the data folder held when nothing was kept yet, counts as good.
/// </summary>
internal sealed class LastGoodContent
{
    public const string FolderName = ".kept";

    /// <summary>Failed starts of one version in a row after which the next launch goes back.</summary>
    public const int FailedStartsBeforeRollback = 2;

    private const string VersionName = "version.txt";
    private const string ManifestName = "files.txt";
    private const string FilesFolder = "files";
    private const string TrialName = "trial.txt";
    private const string RefusedName = "refused.txt";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>What the file system reports as the time of a file that does not exist.</summary>
    private static readonly DateTime NoFile = DateTime.FromFileTimeUtc(0);

    private readonly string dataPath;
    private readonly string root;
    private readonly string versionFile;

    /// <summary>
    /// Paths known to have their copy kept in the record written at <see cref="keptStamp"/>, so that the same file
    /// downloaded again looks nothing up; a record written since (by any instance) starts the list over.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> keptPaths = new(StringComparer.Ordinal);
    private readonly Lock stampLock = new();
    private DateTime keptStamp;

    /// <param name="dataPath">The data folder, ending with "/".</param>
    public LastGoodContent(string dataPath)
    {
        this.dataPath = dataPath;
        root = dataPath + FolderName + "/";
        versionFile = root + VersionName;
    }

    /// <summary>The data folder the record belongs to.</summary>
    public string DataPath => dataPath;

    /// <summary>The version kept as good; null when none is.</summary>
    public string? Version => ReadText(root + VersionName);

    /// <summary>The version last gone back from, which the update does not take again; null when none.</summary>
    public string? Refused => ReadText(root + RefusedName);

    /// <summary>
    /// The version on trial, how many of its launches have begun without it counting as good, and the error that
    /// ended the last of them (null when none was caught: the game ended too soon).
    /// </summary>
    public (string? Version, int Starts, string? Failure) Trial
    {
        get
        {
            var lines = ReadText(root + TrialName)?.Split('\n', 3);
            return lines is [var version, var starts, ..] && int.TryParse(starts, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? (version, n, lines.Length == 3 && lines[2].Length > 0 ? lines[2] : null)
                : (null, 0, null);
        }
    }

    /// <summary>The data folder's own version; null when it has none.</summary>
    public string? CurrentVersion => ReadText(dataPath + ContentStore.VersionName);

    /// <summary>Finishes a swap of the record that a crash interrupted, and drops what a crash left half-written.</summary>
    public void Recover()
    {
        var folder = dataPath + FolderName;
        if (!Directory.Exists(folder) && Directory.Exists(folder + ContentStore.NewSuffix))
        {
            Directory.Move(folder + ContentStore.NewSuffix, folder);
        }

        DeleteFolder(folder + ContentStore.NewSuffix);
        DeleteFolder(folder + ".old");

        // Copies and texts a crash left half-written, beside the record's own files.
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (Path.GetFileName(file) is not (VersionName or ManifestName or TrialName or RefusedName))
                {
                    File.Delete(file);
                }
            }
        }
    }

    /// <summary>When nothing is kept yet, the data folder's content is taken as the good version.</summary>
    /// <returns>True when it was.</returns>
    public bool KeepCurrentIfNone()
    {
        if (Version is not null || CurrentVersion is not { } current || !File.Exists(dataPath + ContentStore.ManifestName))
        {
            return false;
        }

        Replace(current, File.ReadAllBytes(dataPath + ContentStore.ManifestName), refused: null);
        return true;
    }

    /// <summary>
    /// Keeps a copy of the content file at <paramref name="relative"/> (the file <paramref name="current"/> of the
    /// data folder) before an update replaces it, unless one is
    /// kept already (the copy is of the good version: every change since it went through here) or it does not
    /// exist. Safe from any thread, for different paths at once.
    /// </summary>
    public void Keep(string relative, string current)
    {
        if (!File.Exists(current))
        {
            return;
        }

        // The record's version file, written once per record: its time tells one record from the next.
        var stamp = File.GetLastWriteTimeUtc(versionFile);
        if (stamp == NoFile)
        {
            return;
        }

        lock (stampLock)
        {
            if (stamp != keptStamp)
            {
                keptPaths.Clear();
                keptStamp = stamp;
            }
        }

        if (keptPaths.ContainsKey(relative))
        {
            return;
        }

        var kept = root + FilesFolder + "/" + relative;
        if (File.Exists(kept))
        {
            keptPaths.TryAdd(relative, true);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        var temp = root + Path.GetRandomFileName();
        try
        {
            CopyDurable(current, temp);
            File.Move(temp, kept);
            keptPaths.TryAdd(relative, true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>
    /// Counts the start of a launch of the data folder's content when it is not the good version.
    /// </summary>
    /// <returns>The version on trial, or null when the content is the good version (or nothing is kept).</returns>
    /// <param name="count">False when this launch was counted already (the game scene loaded again in one process).</param>
    public string? BeginLaunch(bool count = true)
    {
        var good = Version;
        var current = CurrentVersion;
        if (good is null || current is null || current == good)
        {
            return null;
        }

        var (version, starts, _) = Trial;
        if (!count && version == current)
        {
            return current;
        }

        starts = version == current ? starts + 1 : 1;
        WriteAtomically(root + TrialName, current + "\n" + starts.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    /// <summary>Notes the error that ended the launch of the version on trial, for the log of a rollback.</summary>
    public void RecordFailure(string version, string failure)
    {
        var (trial, starts, _) = Trial;
        if (trial != version)
        {
            return;
        }

        // One line: the first line of the error (a Lua error's message, without its traceback).
        var line = failure.Split('\n', 2)[0].Trim();
        WriteAtomically(root + TrialName, version + "\n" + starts.ToString(CultureInfo.InvariantCulture) + "\n" + line);
    }

    /// <summary>
    /// The version on trial has run cleanly: it becomes the good version, and the copies of the version before it
    /// are let go. Nothing happens when the data folder holds another version by now.
    /// </summary>
    public bool MarkGood(string version)
    {
        if (CurrentVersion != version || Version == version)
        {
            return false;
        }

        var manifest = File.ReadAllBytes(dataPath + ContentStore.ManifestName);
        Replace(version, manifest, refused: null, CopiesStillNeeded(manifest));
        return true;
    }

    /// <summary>
    /// The kept copies the new good version still needs: a later download that was stopped before its commit may
    /// have put files of its own in place already, which this version did not change. Their copy (of the version
    /// before, and of this one too, since the manifest lists the same digest) goes on into the new record, so that
    /// going back to this version still restores them.
    /// </summary>
    private List<(string Relative, string Copy)> CopiesStillNeeded(byte[] manifest)
    {
        var needed = new List<(string, string)>();
        var kept = root + FilesFolder;
        if (!Directory.Exists(kept))
        {
            return needed;
        }

        var listed = new Dictionary<string, (string Digest, long Size)>(StringComparer.Ordinal);
        foreach (var line in ManifestLines(manifest))
        {
            var fields = line.Split('|');
            if (fields.Length >= 3 && long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
            {
                listed.TryAdd(fields[0], (fields[1], size));
            }
        }

        foreach (var copy in Directory.EnumerateFiles(kept, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(kept, copy).Replace(Path.DirectorySeparatorChar, '/');
            if (listed.TryGetValue(relative, out var entry) && !Holds(dataPath + relative, entry) && Holds(copy, entry))
            {
                needed.Add((relative, copy));
            }
        }

        return needed;
    }

    /// <summary>True when the file has the listed size and digest (the size is compared first).</summary>
    private static bool Holds(string file, (string Digest, long Size) entry)
    {
        var info = new FileInfo(file);
        return info.Exists && info.Length == entry.Size && Boot.CGameUtil.Md5file(file) == entry.Digest;
    }

    /// <summary>True when the content on trial failed to start on the last launches in a row and there is a good version to go back to.</summary>
    public bool ShouldRollBack(out string failed, out string good) => ShouldRollBack(out failed, out good, out _);

    /// <summary>As <see cref="ShouldRollBack(out string, out string)"/>, with the error that ended the last launch (null: it ended too soon).</summary>
    public bool ShouldRollBack(out string failed, out string good, out string? failure)
    {
        failed = CurrentVersion ?? string.Empty;
        good = Version ?? string.Empty;
        var trial = Trial;
        failure = trial.Failure;
        return good.Length > 0 && failed.Length > 0 && failed != good && trial.Version == failed && trial.Starts >= FailedStartsBeforeRollback;
    }

    /// <summary>
    /// Puts the good version back: the refusal is written first, then the kept copies over the files they were
    /// taken from, the files the good manifest does not list are deleted, the good manifest and version are
    /// committed together (<see cref="ContentStore.Commit"/>), and the record starts afresh. A crash on the way
    /// leaves the failed version current and its launches counted, so the next start goes back again.
    /// </summary>
    public void RollBack()
    {
        var good = Version ?? throw new InvalidOperationException("no good content version is kept");
        var failed = CurrentVersion ?? string.Empty;
        var goodManifest = File.ReadAllBytes(root + ManifestName);
        var goodLines = ManifestLines(goodManifest);
        WriteAtomically(root + RefusedName, failed);

        var dataRoot = Path.GetFullPath(dataPath);
        var restored = new List<string>();
        var kept = root + FilesFolder;
        if (Directory.Exists(kept))
        {
            foreach (var copy in Directory.EnumerateFiles(kept, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(kept, copy).Replace(Path.DirectorySeparatorChar, '/');
                if (ContentPaths.Resolve(dataPath, dataRoot, relative) is not { } target)
                {
                    continue;
                }

                // Through a temporary file, so the file is the failed version's or the good one's whenever this stops.
                var temp = ContentStore.NewDownloadFile(dataPath);
                File.Copy(copy, temp, overwrite: true);
                ContentStore.PlaceFile(temp, target);
                restored.Add(target);
            }
        }

        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in goodLines)
        {
            listed.Add(ContentPaths.PathOfLine(line));
        }

        if (File.Exists(dataPath + ContentStore.ManifestName))
        {
            foreach (var line in File.ReadAllLines(dataPath + ContentStore.ManifestName))
            {
                var path = ContentPaths.PathOfLine(line);
                if (path.Length > 0 && !listed.Contains(path) && ContentPaths.Resolve(dataPath, dataRoot, path) is { } added)
                {
                    File.Delete(added);
                }
            }
        }

        ContentStore.FlushFiles(restored);
        ContentStore.Commit(dataPath, goodLines, good);
        Replace(good, goodManifest, refused: failed);
    }

    private static string[] ManifestLines(byte[] manifest)
    {
        var lines = Utf8.GetString(manifest).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].TrimEnd('\r');
        }

        // A manifest ends with a line feed; the commit writes one after every line.
        return lines.Length > 0 && lines[^1].Length == 0 ? lines[..^1] : lines;
    }

    /// <summary>Writes a whole new record beside the folder and swaps it in.</summary>
    private void Replace(string version, byte[] manifest, string? refused, List<(string Relative, string Copy)>? copies = null)
    {
        var folder = dataPath + FolderName;
        var next = folder + ContentStore.NewSuffix;
        var old = folder + ".old";
        DeleteFolder(next);
        Directory.CreateDirectory(next);
        WriteDurable(next + "/" + VersionName, Utf8.GetBytes(version));
        WriteDurable(next + "/" + ManifestName, manifest);
        if (refused is not null)
        {
            WriteDurable(next + "/" + RefusedName, Utf8.GetBytes(refused));
        }

        // Copied, not moved: until the swap the old record must stay whole.
        foreach (var (relative, copy) in copies ?? [])
        {
            var target = next + "/" + FilesFolder + "/" + relative;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            CopyDurable(copy, target);
        }

        DeleteFolder(old);
        if (Directory.Exists(folder))
        {
            Directory.Move(folder, old);
        }

        Directory.Move(next, folder);
        DeleteFolder(old);
    }

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ContentStore.NewSuffix;
        WriteDurable(temp, Utf8.GetBytes(text));
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void CopyDurable(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        source.CopyTo(target, 64 * 1024);
        target.Flush(flushToDisk: true);
    }

    private static string? ReadText(string path)
    {
        try
        {
            // Versions are single words: a line break after one (an edited file) does not make it another.
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
