namespace Lanternfall.Client.Update;

/// <summary>
/// Which manifest paths may be used below the data folder. A path is taken only as a relative path made of
/// "/"-separated names: nothing absolute, no ".." segment, no drive letter or other ":" and no backslash
/// (which would separate folders on Windows), not the folders the update keeps its temporary files and its last good version in, and not
/// one of the files of the commit (files.txt, version.txt and their journal), which only the commit may replace.
/// </summary>
internal static class ContentPaths
{
    /// <summary>The folder inside the data folder where downloads are written before they are moved.</summary>
    public const string DownloadFolder = ".download";

    /// <summary>What a URL path keeps as it is: the characters escaping leaves alone, and the "/" between names.</summary>
    private static readonly System.Buffers.SearchValues<char> UrlSafe =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-._~/");

    /// <summary>Names at the top of the data folder that belong to the commit, not to the content.</summary>
    private static readonly string[] CommitFiles =
    [
        ContentStore.ManifestName,
        ContentStore.VersionName,
        ContentStore.ManifestName + ContentStore.NewSuffix,
        ContentStore.VersionName + ContentStore.NewSuffix,
        ContentStore.CommitMarker,
    ];

    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
        {
            return false;
        }

        foreach (var name in CommitFiles)
        {
            // Case-blind: on a case-insensitive disk "FILES.TXT" is the manifest too.
            if (string.Equals(path, name, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        var first = true;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var segment = path.AsSpan(range);
            if (segment.SequenceEqual("..") || (first && IsUpdateFolder(segment)))
            {
                return false;
            }

            first = false;
        }

        return !path.EndsWith('/');
    }

    /// <summary>The folders at the top of the data folder that the update keeps for itself.</summary>
    private static bool IsUpdateFolder(ReadOnlySpan<char> name) =>
        name.SequenceEqual(DownloadFolder)
        || name.SequenceEqual(LastGoodContent.FolderName)
        || name.SequenceEqual(LastGoodContent.FolderName + ContentStore.NewSuffix)
        || name.SequenceEqual(LastGoodContent.FolderName + ".old");

    /// <summary>The longest name of one folder or file that common file systems hold, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The longest whole path the system takes, in UTF-8 bytes.</summary>
    public const int MaxPathBytes = 4095;

    /// <summary>
    /// Why the data folder cannot hold a file at <paramref name="relative"/>, or null when it can: the path is
    /// not a safe relative path, a name in it is longer than the file system allows, the whole path is too
    /// long, it names a folder that exists, or a file stands where one of its folders would go. Each of these
    /// would fail the same way on every retry.
    /// </summary>
    public static string? Refusal(string dataPath, string relative)
    {
        if (Resolve(dataPath, relative) is null)
        {
            return "outside the data folder";
        }

        foreach (var range in relative.AsSpan().Split('/'))
        {
            if (System.Text.Encoding.UTF8.GetByteCount(relative.AsSpan(range)) > MaxNameBytes)
            {
                return "a name longer than " + MaxNameBytes + " bytes";
            }
        }

        var full = dataPath + relative;
        if (System.Text.Encoding.UTF8.GetByteCount(full) > MaxPathBytes)
        {
            return "longer than " + MaxPathBytes + " bytes in all";
        }

        if (Directory.Exists(full))
        {
            return "an existing folder";
        }

        for (var slash = relative.IndexOf('/'); slash > 0; slash = relative.IndexOf('/', slash + 1))
        {
            if (File.Exists(dataPath + relative[..slash]))
            {
                return "the file " + relative[..slash] + " stands where a folder is needed";
            }
        }

        return null;
    }

    /// <summary>The file of a safe relative path below <paramref name="dataPath"/> (which ends with "/"), or null.</summary>
    public static string? Resolve(string dataPath, string relative) => Resolve(dataPath, Path.GetFullPath(dataPath), relative);

    /// <summary>As <see cref="Resolve(string, string)"/>, with the full path of the data folder already known (<paramref name="root"/>).</summary>
    public static string? Resolve(string dataPath, string root, string relative)
    {
        if (!IsSafeRelative(relative))
        {
            return null;
        }

        // The name check above is the rule; this is the last guard that nothing lands outside the folder.
        var candidate = dataPath + relative;
        var full = Path.GetFullPath(candidate);
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? candidate : null;
    }

    /// <summary>The path part of a manifest line: everything before the first "|" (the whole line without one).</summary>
    public static string PathOfLine(string line)
    {
        var bar = line.IndexOf('|');
        return bar < 0 ? line : line[..bar];
    }

    /// <summary>A relative path as the tail of a URL: each name escaped, "/" kept.</summary>
    public static string ToUrlPath(string relative)
    {
        if (!relative.AsSpan().ContainsAnyExcept(UrlSafe))
        {
            // The common case: nothing to escape, so no pieces and no new string per file.
            return relative;
        }

        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Uri.EscapeDataString(parts[i]);
        }

        return string.Join('/', parts);
    }
}
