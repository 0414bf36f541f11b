namespace Lanternfall.Engine;

/// <summary>The asynchronous load of a content bundle. When done, <see cref="ContentBundle"/> is the bundle, or null with <see cref="Error"/> set.</summary>
public sealed class ContentBundleLoad : PendingOperation
{
    private readonly Task<BundleArchive> task;
    private readonly Func<BundleArchive, ContentBundle> open;

    internal ContentBundleLoad(string path, Task<BundleArchive> task, Func<BundleArchive, ContentBundle> open)
    {
        Path = path;
        this.task = task;
        this.open = open;
    }

    public string Path { get; }

    public ContentBundle? ContentBundle { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Finishes the request on the main thread once the background read is over; true when done.</summary>
    internal bool Poll()
    {
        if (!task.IsCompleted)
        {
            return false;
        }

        if (task.IsCompletedSuccessfully)
        {
            ContentBundle = open(task.Result);
        }
        else
        {
            var e = task.Exception?.GetBaseException();
            Error = $"Cannot load content bundle '{Path}': {e?.Message ?? "cancelled"}";
            Log.Error(Error);
        }

        Complete();
        return true;
    }
}
