namespace Lanternfall.Client.Update;

/// <summary>
/// Puts verified downloads in place off the main thread, so that writing one file overlaps the download of the
/// next. Each file goes to a temporary file that is moved over the old one once complete; at most
/// <see cref="Capacity"/> files, and about <see cref="CapacityBytes"/> bytes, are in flight. They may finish in any order but are handed back in the order
/// they were given, so the count of finished files always covers a prefix of the download list. Files in place
/// are flushed to the disk in batches, in the background while later files download, which is far cheaper
/// than one flush per file; the last batch is flushed at the end (<see cref="MakeDurable"/>), and the commit
/// waits for all of it (<see cref="WaitDurable"/>).
/// </summary>
internal sealed class DownloadWriter
{
    public const int Capacity = 16;

    /// <summary>Received bytes held for writing beyond which no further file is taken (one always is).</summary>
    public const long CapacityBytes = 32L * 1024 * 1024;

    /// <summary>How many files in place are flushed together.</summary>
    public const int FlushBatch = 16;

    private static readonly TimeSpan DrainPatience = TimeSpan.FromSeconds(30);

    private readonly Queue<(string Path, string Target, long Length, Task Write)> pending = new(Capacity);
    private readonly List<string> unflushed = new(FlushBatch);
    private Task flushing = Task.CompletedTask;
    private long pendingBytes;

    public int Pending => pending.Count;

    /// <summary>Keeps a copy of each file of the good version before it is replaced; null keeps none.</summary>
    public LastGoodContent? Keeper { get; set; }

    public bool IsFull => pending.Count >= Capacity || pendingBytes >= CapacityBytes;

    /// <summary>Starts putting <paramref name="bytes"/> in place at <paramref name="target"/> (below <paramref name="dataPath"/>).</summary>
    public void Add(string path, string target, string dataPath, byte[] bytes)
    {
        pendingBytes += bytes.Length;
        var keeper = Keeper;
        pending.Enqueue((path, target, bytes.Length, Task.Run(() =>
        {
            keeper?.Keep(path, target);
            ContentStore.WriteFile(target, dataPath, bytes);
        })));
    }

    /// <summary>
    /// Moves a verified download, streamed into <paramref name="temp"/>, to <paramref name="target"/> once
    /// <paramref name="written"/> says the temporary file is complete. Its bytes are not held here, so it takes
    /// no room from <see cref="CapacityBytes"/>; a failed write fails the file like a failed move. When
    /// <paramref name="tagged"/>, the validator a long download keeps beside its file goes with it.
    /// </summary>
    public void AddDownloaded(string path, string temp, string target, Task written, bool tagged)
    {
        var keeper = Keeper;
        var place = written.ContinueWith(
            t =>
            {
                t.GetAwaiter().GetResult();
                keeper?.Keep(path, target);
                ContentStore.PlaceFile(temp, target, tagged);
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        pending.Enqueue((path, target, 0, place));
    }

    /// <summary>Counts a file found in place with the listed size and digest, in its turn; it is flushed with the rest.</summary>
    public void AddInPlace(string path, string target)
    {
        pending.Enqueue((path, target, 0, Task.CompletedTask));
    }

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
            pendingBytes -= head.Length;
            if (!head.Write.IsCompletedSuccessfully)
            {
                failedPath = head.Path;
                failure = head.Write.Exception?.InnerException ?? new OperationCanceledException("the write was cancelled");
                return done;
            }

            Placed(head.Target);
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
            pendingBytes -= item.Length;
            try
            {
                intact &= item.Write.Wait(DrainPatience);
            }
            catch (AggregateException)
            {
                intact = false;
            }

            if (item.Write.IsCompletedSuccessfully)
            {
                Placed(item.Target);
            }

            done += intact ? 1 : 0;
        }

        return done;
    }

    /// <summary>Flushes the files put in place and not yet flushed, after the batches before them.</summary>
    /// <returns>Done once every file put in place so far is on the disk.</returns>
    public Task MakeDurable()
    {
        FlushUnflushed();
        return flushing;
    }

    /// <summary>Returns once every file put in place is on the disk; raises what a flush raised.</summary>
    public void WaitDurable()
    {
        Drain();
        try
        {
            MakeDurable().Wait();
        }
        catch (AggregateException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    /// <summary>Forgets everything: a new download from its first file, or a data folder about to be emptied.</summary>
    public void Reset()
    {
        Drain();
        unflushed.Clear();
        try
        {
            flushing.Wait(DrainPatience);
        }
        catch (AggregateException)
        {
            // Whatever failed to reach the disk is downloaded again.
        }

        flushing = Task.CompletedTask;
    }

    private void Placed(string target)
    {
        unflushed.Add(target);
        if (unflushed.Count >= FlushBatch)
        {
            FlushUnflushed();
        }
    }

    private void FlushUnflushed()
    {
        if (unflushed.Count == 0)
        {
            return;
        }

        // One batch after the other: a failure of an earlier batch fails every later one, so the end sees it.
        var batch = unflushed.ToArray();
        unflushed.Clear();
        var previous = flushing;
        flushing = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            ContentStore.FlushFiles(batch);
        });
    }
}
