namespace Lanternfall.Tools.DevServer.Update;

/// <summary>
/// Makes the source of a later content version from the source of an earlier one and the files that changed:
/// the source is copied, then each overlay's files are copied over it (a file of the same path replaces the
/// earlier one). The source folders are only read.
/// </summary>
public static class ContentOverlay
{
    /// <summary>Copies <paramref name="source"/> and then each overlay into <paramref name="into"/>; returns <paramref name="into"/>.</summary>
    public static string Merge(string source, IEnumerable<string> overlays, string into)
    {
        ArgumentNullException.ThrowIfNull(overlays);
        CopyTree(source, into);
        foreach (var overlay in overlays)
        {
            CopyTree(overlay, into);
        }

        return into;
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            throw new DirectoryNotFoundException($"No content folder '{Path.GetFullPath(from)}'.");
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
