using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Lanternfall.Tools.Content;

/// <summary>
/// Builds the two description files of a content folder: <c>files.txt</c> (one "path|md5|size" line per file,
/// sorted by path, "/" between folders) and <c>version.txt</c> (four integers joined by "."). The description
/// files themselves, the manifest's signatures and hidden entries (names starting with ".") are not listed.
/// </summary>
public static class ContentBuilder
{
    public const string ManifestName = "files.txt";
    public const string VersionName = "version.txt";

    /// <summary>
    /// Lists <paramref name="source"/>, copies its files to <paramref name="output"/> when that is another
    /// folder (unchanged files are left alone), and writes files.txt and version.txt into the output.
    /// </summary>
    /// <param name="version">The content version; null takes the source's version.txt.</param>
    public static ContentBuildResult Build(string source, string output, string? version = null)
    {
        source = Path.GetFullPath(source);
        output = Path.GetFullPath(output);
        if (!Directory.Exists(source))
        {
            throw new DirectoryNotFoundException($"Content folder '{source}' does not exist.");
        }

        version ??= ReadSourceVersion(source);
        if (!IsVersion(version))
        {
            throw new FormatException($"The content version must be four integers joined by '.', such as 1.0.0.3; got '{version}'.");
        }

        var inPlace = string.Equals(source.TrimEnd(Path.DirectorySeparatorChar), output.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
        if (!inPlace && IsInside(output, source))
        {
            throw new ArgumentException($"The output folder '{output}' must not lie inside the content folder '{source}'.");
        }

        Directory.CreateDirectory(output);
        var entries = new List<ManifestEntry>();
        long copied = 0;
        foreach (var path in ListFiles(source))
        {
            var full = Path.Combine(source, path.Replace('/', Path.DirectorySeparatorChar));
            var (md5, size) = Digest(full);
            entries.Add(new ManifestEntry(path, md5, size));
            if (!inPlace && CopyIfChanged(full, Path.Combine(output, path.Replace('/', Path.DirectorySeparatorChar))))
            {
                copied++;
            }
        }

        entries.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        WriteText(Path.Combine(output, ManifestName), FormatManifest(entries));
        WriteText(Path.Combine(output, VersionName), version);
        return new ContentBuildResult(output, version, entries, copied);
    }

    /// <summary>The manifest text: one line per entry, each ended by a line feed.</summary>
    public static string FormatManifest(IEnumerable<ManifestEntry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries)
        {
            sb.Append(e.Path).Append('|').Append(e.Md5).Append('|').Append(e.Size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Writes a built content folder into a zip archive, every entry below <paramref name="prefix"/> (an
    /// Android package keeps its packaged content below "assets/").
    /// </summary>
    public static void WriteArchive(ContentBuildResult built, string archivePath, string prefix = "assets/")
    {
        ArgumentNullException.ThrowIfNull(built);
        if (prefix.Length > 0 && !prefix.EndsWith('/'))
        {
            prefix += "/";
        }

        var full = Path.GetFullPath(archivePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            var names = new List<string> { ManifestName, VersionName };
            names.AddRange(built.Entries.Select(static e => e.Path));
            foreach (var name in names)
            {
                var entry = zip.CreateEntry(prefix + name, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var to = entry.Open();
                using var from = File.OpenRead(Path.Combine(built.Folder, name.Replace('/', Path.DirectorySeparatorChar)));
                from.CopyTo(to);
            }
        }

        File.Move(temp, full, overwrite: true);
    }

    /// <summary>True for four decimal integers joined by ".", such as 1.0.0.3.</summary>
    public static bool IsVersion(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 4 && parts.All(static p => p.Length is > 0 and <= 9 && p.All(char.IsAsciiDigit));
    }

    /// <summary>The MD5 digest (32 lower-case hexadecimal digits) and the size of a file.</summary>
    public static (string Md5, long Size) Digest(string path)
    {
        using var stream = File.OpenRead(path);
        var hash = MD5.HashData(stream);
        return (Convert.ToHexStringLower(hash), stream.Length);
    }

    private static string ReadSourceVersion(string source)
    {
        var path = Path.Combine(source, VersionName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The content folder {source} has no {VersionName}: add one holding the content version (four numbers, e.g. 1.0.0.0), or pass --version.", path);
        }

        return File.ReadAllText(path).Trim();
    }

    private static IEnumerable<string> ListFiles(string root)
    {
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            foreach (var sub in Directory.EnumerateDirectories(dir))
            {
                if (!Path.GetFileName(sub).StartsWith('.'))
                {
                    pending.Push(sub);
                }
            }

            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(file);
                if (name.StartsWith('.'))
                {
                    continue;
                }

                var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (relative is ManifestName or VersionName or ContentSigning.SignatureName or ContentSigning.StatementName)
                {
                    continue;
                }

                if (relative.Contains('|') || relative.Contains('\n') || relative.Contains('\r'))
                {
                    throw new FormatException($"Content file '{relative}' has a name the manifest cannot hold ('|' or a line break).");
                }

                yield return relative;
            }
        }
    }

    private static bool CopyIfChanged(string from, string to)
    {
        var source = new FileInfo(from);
        var target = new FileInfo(to);
        if (target.Exists && target.Length == source.Length && target.LastWriteTimeUtc == source.LastWriteTimeUtc)
        {
            return false;
        }

        Directory.CreateDirectory(target.DirectoryName!);
        File.Copy(from, to, overwrite: true);
        File.SetLastWriteTimeUtc(to, source.LastWriteTimeUtc);
        return true;
    }

    private static void WriteText(string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            // Unchanged: keep the time stamp, so incremental builds stay incremental.
            return;
        }

        File.WriteAllBytes(path, bytes);
    }

    private static bool IsInside(string path, string folder)
    {
        var f = folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return path.StartsWith(f, StringComparison.Ordinal);
    }
}
