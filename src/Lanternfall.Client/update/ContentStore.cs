using System.Text;

namespace Lanternfall.Client.Update;

/// <summary>
/// Writes into the data folder so that a crash at any moment leaves something the next start can trust.
/// Downloaded files go to a temporary file and are moved over the old one only once complete, and reach the disk
/// before the commit that names them. files.txt and version.txt are committed together through a small journal:
/// both new texts are written beside the old ones, then a marker file says "commit"; after that both are moved
/// into place and the marker is removed. The next start finishes a commit whose marker exists and throws away
/// new texts without one, so the pair read as current is always either the old one or the new one.
/// </summary>
internal static class ContentStore
{
    public const string ManifestName = "files.txt";
    public const string VersionName = "version.txt";
    public const string CommitMarker = "update.commit";
    public const string NewSuffix = ".new";
    private const int FlushesAtOnce = 4;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the server's manifest lines (one per line, each ended by a line feed) and version.</summary>
    public static void Commit(string dataPath, IReadOnlyList<string> manifestLines, string version)
    {
        var text = new StringBuilder();
        foreach (var line in manifestLines)
        {
            text.Append(line).Append('\n');
        }

        WriteDurable(dataPath + ManifestName + NewSuffix, Utf8.GetBytes(text.ToString()));
        WriteDurable(dataPath + VersionName + NewSuffix, Utf8.GetBytes(version));
        WriteDurable(dataPath + CommitMarker, "commit"u8);
        RollForward(dataPath);
        DeleteDownloads(dataPath);
    }

    /// <summary>Finishes or discards a commit that a crash interrupted, and drops stray downloads.</summary>
    /// <returns>True when an interrupted commit was finished.</returns>
    public static bool Recover(string dataPath)
    {
        if (!Directory.Exists(dataPath))
        {
            return false;
        }

        var finished = false;
        if (File.Exists(dataPath + CommitMarker))
        {
            RollForward(dataPath);
            finished = true;
        }
        else
        {
            File.Delete(dataPath + ManifestName + NewSuffix);
            File.Delete(dataPath + VersionName + NewSuffix);
        }

        DeleteStrayDownloads(dataPath);
        return finished;
    }

    /// <summary>
    /// Drops the downloads a crash left that cannot go on (no validator beside them) and keeps those that can:
    /// the next download of the same file continues from their bytes. A commit drops them all.
    /// </summary>
    private static void DeleteStrayDownloads(string dataPath)
    {
        var downloads = dataPath + ContentPaths.DownloadFolder;
        if (!Directory.Exists(downloads))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(downloads))
        {
            var tagged = file.EndsWith(Engine.WebRequest.PartialTagSuffix, StringComparison.Ordinal)
                ? File.Exists(file[..^Engine.WebRequest.PartialTagSuffix.Length])
                : File.Exists(file + Engine.WebRequest.PartialTagSuffix);
            if (!tagged)
            {
                File.Delete(file);
            }
        }

        foreach (var folder in Directory.EnumerateDirectories(downloads))
        {
            Directory.Delete(folder, recursive: true);
        }

        if (!Directory.EnumerateFileSystemEntries(downloads).Any())
        {
            Directory.Delete(downloads);
        }
    }

    /// <summary>
    /// Puts a verified download in place: written to a temporary file, then moved over the target, so that the
    /// target is either the old file or the whole new one whenever the application stops. The new file reaches
    /// the disk with <see cref="FlushFiles"/>, before the commit names it.
    /// </summary>
    public static void WriteFile(string target, string dataPath, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var folder = dataPath + ContentPaths.DownloadFolder;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, Path.GetRandomFileName());
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }

        ContentWrites.Note(target);
    }

    /// <summary>The download folder of <paramref name="dataPath"/>, created if needed.</summary>
    public static string DownloadFolderOf(string dataPath)
    {
        var folder = dataPath + ContentPaths.DownloadFolder;
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The file in the download folder <paramref name="folder"/> (<see cref="DownloadFolderOf"/>) that the download
    /// of <paramref name="path"/> with <paramref name="digest"/> streams into. The name is the same for the same
    /// file at every start, so that a download that stopped goes on from its bytes on disk; another digest (a
    /// changed file) is another name. The folder is made once per download, not asked for again for every file.
    /// </summary>
    public static string DownloadFileIn(string folder, string path, string digest)
    {
        // The name is the digest of the path and the digest; worked out on the stack, as it is once per file.
        var length = Utf8.GetByteCount(path) + 1 + Utf8.GetByteCount(digest);
        var key = length <= 1024 ? stackalloc byte[length] : new byte[length];
        var at = Utf8.GetBytes(path, key);
        key[at] = (byte)'|';
        Utf8.GetBytes(digest, key[(at + 1)..]);
        Span<byte> hash = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(key, hash);
        var high = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(hash);
        var low = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(hash[8..]);
        return string.Create(folder.Length + 33, (folder, high, low), static (name, state) =>
        {
            state.folder.CopyTo(name);
            name[state.folder.Length] = '/';
            state.high.TryFormat(name[(state.folder.Length + 1)..], out _, "x16", System.Globalization.CultureInfo.InvariantCulture);
            state.low.TryFormat(name[(state.folder.Length + 17)..], out _, "x16", System.Globalization.CultureInfo.InvariantCulture);
        });
    }

    /// <summary>A new temporary file name in the download folder (created if needed), for a download to stream into.</summary>
    public static string NewDownloadFile(string dataPath)
    {
        var folder = dataPath + ContentPaths.DownloadFolder;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, Path.GetRandomFileName());
    }

    /// <summary>Moves a complete, verified download over its target; the temporary file goes whatever happens.</summary>
    public static void PlaceFile(string temp, string target, bool tagged = false)
    {
        try
        {
            try
            {
                File.Move(temp, target, overwrite: true);
            }
            catch (IOException e) when (e is DirectoryNotFoundException or FileNotFoundException && File.Exists(temp))
            {
                // The target's folder is new in this version: most files go where files are already. (Which of
                // the two the move raises depends on whether another file made the folder meanwhile.)
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(temp, target, overwrite: true);
            }
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
        finally
        {
            if (tagged)
            {
                File.Delete(temp + Engine.WebRequest.PartialTagSuffix);
            }
        }

        ContentWrites.Note(target);
    }

    /// <summary>
    /// Flushes files to the disk, several at a time: flushes that arrive together are joined by the file system,
    /// so a whole download costs about as much as a few single flushes.
    /// </summary>
    public static void FlushFiles(IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        try
        {
            Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = FlushesAtOnce }, static file =>
            {
                using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                RandomAccess.FlushToDisk(handle);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.All(static x => x is IOException or UnauthorizedAccessException))
        {
            throw new IOException("could not flush the downloaded files to disk: " + e.InnerExceptions[0].Message, e);
        }
    }

    /// <summary>Rewrites a manifest without the lines of the given paths (through a temporary file).</summary>
    public static void RemoveManifestLines(string manifestPath, IReadOnlySet<string> paths)
    {
        var kept = new StringBuilder();
        foreach (var line in File.ReadAllLines(manifestPath))
        {
            if (!paths.Contains(ContentPaths.PathOfLine(line)))
            {
                kept.Append(line).Append('\n');
            }
        }

        var temp = manifestPath + NewSuffix;
        WriteDurable(temp, Utf8.GetBytes(kept.ToString()));
        File.Move(temp, manifestPath, overwrite: true);
    }

    private static void DeleteDownloads(string dataPath)
    {
        var downloads = dataPath + ContentPaths.DownloadFolder;
        if (Directory.Exists(downloads))
        {
            Directory.Delete(downloads, recursive: true);
        }
    }

    private static void RollForward(string dataPath)
    {
        MoveIfPresent(dataPath + ManifestName + NewSuffix, dataPath + ManifestName);
        MoveIfPresent(dataPath + VersionName + NewSuffix, dataPath + VersionName);
        File.Delete(dataPath + CommitMarker);
    }

    private static void MoveIfPresent(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Move(from, to, overwrite: true);
        }
    }

    private static void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
