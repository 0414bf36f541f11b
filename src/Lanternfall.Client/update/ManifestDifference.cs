using System.Globalization;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>
/// What a server manifest changes against the local one: the files whose digest differs, in the server
/// manifest's order, with their digests and listed sizes and the total size. Paths the data folder cannot
/// hold are skipped with an error logged, so that no retry can fail on them for ever.
/// </summary>
internal sealed class ManifestDifference
{
    private ManifestDifference(string[] lines)
    {
        Lines = lines;
    }

    /// <summary>The server manifest's lines, as received.</summary>
    public string[] Lines { get; }

    /// <summary>The paths to download, in server manifest order.</summary>
    public List<string> Paths { get; } = [];

    public Dictionary<string, string> Digests { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, long> Sizes { get; } = new(StringComparer.Ordinal);

    /// <summary>The sum of the listed sizes of <see cref="Paths"/>.</summary>
    public long TotalSize { get; private set; }

    /// <summary>The path → digest map of the local manifest (lines with a "|").</summary>
    public static Dictionary<string, string> ReadLocalDigests(string manifestPath)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(manifestPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentUpdateException("the local manifest cannot be read: " + e.Message, ShellTexts.Current.BadManifest);
        }

        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (!line.Contains('|'))
            {
                continue;
            }

            var fields = line.Split('|');
            if (!digests.TryAdd(fields[0], fields[1]))
            {
                throw new ContentUpdateException("the local manifest names '" + fields[0] + "' twice", ShellTexts.Current.BadManifest);
            }
        }

        return digests;
    }

    /// <summary>
    /// Compares the server manifest <paramref name="text"/> (split at line feeds) with the local digests.
    /// Raises for a line without path, digest and size, a repeated path, or sizes whose sum overflows.
    /// </summary>
    public static ManifestDifference Compare(string text, IReadOnlyDictionary<string, string> localDigests, string dataPath)
    {
        var difference = new ManifestDifference(text.Split('\n'));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var refusals = Refusals(difference.Lines, dataPath);
        long total = 0;
        foreach (var line in difference.Lines)
        {
            if (!line.Contains('|'))
            {
                continue;
            }

            var fields = line.Split('|');
            if (fields.Length < 3 || !long.TryParse(fields[2], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var fileSize))
            {
                throw new ContentUpdateException("the server manifest has a line without path, digest and size: " + line, ShellTexts.Current.BadManifest);
            }

            var path = fields[0];
            var digest = fields[1];
            if (!seen.Add(path))
            {
                throw new ContentUpdateException("the server manifest names '" + path + "' twice", ShellTexts.Current.BadManifest);
            }

            if (refusals[path] is { } why)
            {
                Log.Error("the server manifest names a path the data folder cannot hold (" + why + "), skipped: " + path);
                continue;
            }

            if (!localDigests.TryGetValue(path, out var local) || local != digest)
            {
                try
                {
                    total = checked(total + fileSize);
                }
                catch (OverflowException)
                {
                    throw new ContentUpdateException("the server manifest's sizes add up to more than 64 bits hold, at " + path, ShellTexts.Current.BadManifest);
                }

                difference.Paths.Add(path);
                difference.Digests[path] = digest;
                difference.Sizes[path] = fileSize;
            }
        }

        difference.TotalSize = total;
        return difference;
    }

    /// <summary>
    /// Why each path of the manifest cannot be held, or null: the path itself (<see cref="ContentPaths.Refusal"/>),
    /// or a folder of it that the manifest lists as a file it can hold.
    /// </summary>
    private static Dictionary<string, string?> Refusals(string[] lines, string dataPath)
    {
        var refusals = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (line.Contains('|'))
            {
                var path = ContentPaths.PathOfLine(line);
                refusals.TryAdd(path, ContentPaths.Refusal(dataPath, path));
            }
        }

        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, why) in refusals)
        {
            if (why is null)
            {
                files.Add(path);
            }
        }

        foreach (var path in files)
        {
            refusals[path] = UnderListedFile(path, files);
        }

        return refusals;
    }

    /// <summary>
    /// Why a path cannot be held because the manifest lists one of its folders as a file ("a/b.lua" beside a
    /// file "a"), or null. The file is kept; the path below it could never be written.
    /// </summary>
    private static string? UnderListedFile(string path, HashSet<string> listed)
    {
        for (var slash = path.IndexOf('/'); slash > 0; slash = path.IndexOf('/', slash + 1))
        {
            if (listed.Contains(path[..slash]))
            {
                return "the manifest lists " + path[..slash] + " as a file";
            }
        }

        return null;
    }

    /// <summary>
    /// The paths whose file is already in the data folder with the listed size and digest (left there by an
    /// update that was stopped before its commit): the size is compared first, the digest only when it fits;
    /// for signed content the SHA-256 of <paramref name="sha256"/> as well.
    /// </summary>
    public HashSet<string> FindInPlace(string dataPath, IReadOnlyDictionary<string, string>? sha256 = null)
    {
        var inPlace = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in Paths)
        {
            var file = new FileInfo(dataPath + path);
            try
            {
                if (file.Exists && file.Length == Sizes[path] && CGameUtil.Md5file(file.FullName) == Digests[path]
                    && (sha256 is null || (sha256.TryGetValue(path, out var expected) && Sha256File(file.FullName) == expected)))
                {
                    inPlace.Add(path);
                }
            }
            catch (IOException)
            {
                // Unreadable: downloaded again.
            }
        }

        return inPlace;
    }

    private static string Sha256File(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream));
    }
}
