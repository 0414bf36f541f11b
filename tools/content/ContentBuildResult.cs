namespace Lanternfall.Tools.Content;

/// <summary>What <see cref="ContentBuilder.Build"/> produced.</summary>
/// <param name="Folder">The output folder, holding the files, files.txt and version.txt.</param>
/// <param name="Copied">How many files were copied (0 when built in place or nothing changed).</param>
public sealed record ContentBuildResult(string Folder, string Version, IReadOnlyList<ManifestEntry> Entries, long Copied)
{
    public long TotalSize => Entries.Sum(static e => e.Size);
}
