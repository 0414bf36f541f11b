namespace Lanternfall.Tools.Content;

/// <summary>One line of files.txt: the file's path below the content folder, its MD5 digest and its size.</summary>
public sealed record ManifestEntry(string Path, string Md5, long Size);
