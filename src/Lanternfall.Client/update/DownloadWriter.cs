namespace Lanternfall.Client.Update;

/// <summary>
/// Puts verified downloads in place off the main thread. Each file still goes to a temporary file that is
/// flushed to disk before it is moved over the old one; doing that in the background lets the flush of one
/// file overlap the download of the next, where the disk would otherwise hold up every request. At most
/// <see cref="Capacity"/> files are in flight. They may finish in any order but are handed back in the order
/// they were given, so the count of finished files always covers a prefix of the download list.
/// </summary>
internal sealed class DownloadWriter
{
    public const int Capacity = 4;

    private static readonly TimeSpan DrainPatience = TimeSpan.FromSeconds(30);

    private readonly Queue<(string Path, Task Write)> pending = new(Capacity);

    public int Pending => pending.Count;

    public bool IsFull => pending.Count >= Capacity;

    /// <summary>Starts putting <paramref name="bytes"/> in place at <paramref name="target"/> (below <paramref name="dataPath"/>).</summary>
    public void Add(string path, string target, string dataPath, byte[] bytes)
        => pending.Enqueue((path, Task.Run(() => ContentStore.WriteFile(target, dataPath, bytes))));

    /// <summary>
    /// Takes up to <paramref name="max"/> finished writes from the front, in order, and stops at the first one
    /// still running or failed.
    /// </summary>
    /// <returns>The number of files taken (now in place); <paramref name="failedPath"/> and
    /// <paramref name="failure"/> name the write that failed, if one did.</returns>
    public int TakeFinished(int max, out string? failedPath, out Exception? failure)
    {
        failedPath = null;
        failure = null;
        var done = 0;
        while (done < max && pending.TryPeek(out var head) && head.Write.IsCompleted)
        {
            pending.Dequeue();
            if (!head.Write.IsCompletedSuccessfully)
            {
                failedPath = head.Path;
                failure = head.Write.Exception?.InnerException ?? new OperationCanceledException("the write was cancelled");
                return done;
            }

            done++;
        }

        return done;
    }

    /// <summary>
    /// Waits for every write still running and forgets them: before the folder they write into is deleted, or
    /// when the download stops.
    /// </summary>
    /// <returns>How many of them, from the front, are in place (up to the first that failed).</returns>
    public int Drain()
    {
        var done = 0;
        var intact = true;
        while (pending.TryDequeue(out var item))
        {
            try
            {
                intact &= item.Write.Wait(DrainPatience);
            }
            catch (AggregateException)
            {
                intact = false;
            }

            done += intact ? 1 : 0;
        }

        return done;
    }
}
