namespace Lanternfall.App;

/// <summary>
/// Holds the data folder for this process. Two games on one data folder would both extract and download content
/// into it and both write its preferences, each undoing the other; the second one is refused instead. The lock is
/// the operating system's (flock), so it goes with the process however that ends and never needs cleaning up.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    /// <summary>The file, in the data folder, that the running game holds locked.</summary>
    public const string FileName = "lanternfall.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Locks the folder (made when missing) for this process.</summary>
    /// <exception cref="InvalidOperationException">Another process holds it; the message says how to run a second game.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second open of the file fails while this one lives.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new InvalidOperationException(
                $"The data folder {folder} is in use by another Lanternfall. "
                + "To run a second client at the same time, give it a data folder of its own: --data OTHER_FOLDER.",
                e);
        }
    }

    public void Dispose() => stream.Dispose();
}
