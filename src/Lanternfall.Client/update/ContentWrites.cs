namespace Lanternfall.Client.Update;

/// <summary>
/// Announces each content file the shell itself puts into the data folder (an extracted or downloaded file, once
/// it is in place), so that the development tools can tell the shell's own writes from a person's saves. Raised
/// on whatever thread wrote the file.
/// </summary>
public static class ContentWrites
{
    /// <summary>The full path of a file just put in place.</summary>
    public static event Action<string>? Written;

    internal static void Note(string path) => Written?.Invoke(path);
}
