using System.Buffers;
using System.Runtime.ExceptionServices;
using Microsoft.Win32.SafeHandles;

namespace Lanternfall.Engine;

/// <summary>
/// Digests and writes the pooled slices of one body into its file, in order, behind the transfer: one
/// thread-pool work item drains the queue while slices keep arriving, so a slice costs no task or closure of its
/// own, and hashing one slice overlaps receiving the next (hashing is slower than loopback). After a failed
/// write the later slices are still digested but no longer written (the file is incomplete anyway), and the
/// failure ends the file's task. The digest belongs to the writer from then on: it is released when
/// the file is closed, as a slice may still be hashed after the transfer has stopped.
/// </summary>
internal sealed class FileSliceWriter : IThreadPoolWorkItem
{
    private readonly SafeFileHandle handle;
    private readonly BodyDigest? digest;
    private readonly TaskCompletionSource done;

    // The slices waiting, in a ring rented for the body (a queue of its own would grow its array for every file).
    private (byte[] Slice, int Count, long Offset)[] ring = ArrayPool<(byte[] Slice, int Count, long Offset)>.Shared.Rent(16);
    private int first;
    private int waiting;
    private TaskCompletionSource? drained;
    private ExceptionDispatchInfo? fault;
    private bool running;
    private bool closing;
    private bool deleteOnFinish;
    private string path = "";

    /// <param name="handle">The file, open for writing.</param>
    /// <param name="digest">Takes each slice before it is written; the writer releases it when the file is closed.</param>
    /// <param name="done">Ended by <see cref="Close"/>'s work: once the file is closed, or deleted, or failed.</param>
    public FileSliceWriter(SafeFileHandle handle, BodyDigest? digest, TaskCompletionSource done)
    {
        this.handle = handle;
        this.digest = digest;
        this.done = done;
    }

    /// <summary>Queues <paramref name="count"/> bytes of <paramref name="slice"/> for <paramref name="offset"/>; the slice goes back to the pool once written.</summary>
    public void Add(byte[] slice, int count, long offset)
    {
        lock (done)
        {
            if (waiting == ring.Length)
            {
                Grow();
            }

            ring[(first + waiting) % ring.Length] = (slice, count, offset);
            waiting++;
            if (running)
            {
                return;
            }

            running = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every slice queued so far is written; throws the write failure if there was one.</summary>
    public async Task WaitWrittenAsync()
    {
        await WaitDrainedAsync().ConfigureAwait(false);
        fault?.Throw();
    }

    /// <summary>
    /// Done once every slice queued so far is digested (and written, unless a write failed: that failure is
    /// <see cref="Close"/>'s to report).
    /// </summary>
    public Task WaitDrainedAsync()
    {
        lock (done)
        {
            return running ? (drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task : Task.CompletedTask;
        }
    }

    /// <summary>
    /// Once the queue is written: closes the file, deletes it when <paramref name="failed"/> or a write failed,
    /// and ends the file's task (faulted by a write failure).
    /// </summary>
    public void Close(bool failed, string filePath)
    {
        lock (done)
        {
            closing = true;
            deleteOnFinish = failed;
            path = filePath;
            if (running)
            {
                return;
            }
        }

        Finish();
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            (byte[] Slice, int Count, long Offset) item;
            TaskCompletionSource? wake = null;
            var finish = false;
            lock (done)
            {
                if (waiting > 0)
                {
                    item = ring[first];
                    ring[first] = default;
                    first = (first + 1) % ring.Length;
                    waiting--;
                }
                else
                {
                    item = default;
                    running = false;
                    wake = drained;
                    drained = null;
                    finish = closing;
                }
            }

            if (item.Slice is null)
            {
                wake?.TrySetResult();
                if (finish)
                {
                    Finish();
                }

                return;
            }

            try
            {
                digest?.AppendData(item.Slice, 0, item.Count);
                if (fault is null)
                {
                    RandomAccess.Write(handle, item.Slice.AsSpan(0, item.Count), item.Offset);
                }
            }
            catch (Exception e)
            {
                fault = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(item.Slice);
            }
        }
    }

    private void Grow()
    {
        var larger = ArrayPool<(byte[] Slice, int Count, long Offset)>.Shared.Rent(Math.Max(16, ring.Length * 2));
        for (var i = 0; i < waiting; i++)
        {
            larger[i] = ring[(first + i) % ring.Length];
        }

        ArrayPool<(byte[] Slice, int Count, long Offset)>.Shared.Return(ring, clearArray: true);
        ring = larger;
        first = 0;
    }

    private void Finish()
    {
        handle.Dispose();
        digest?.Dispose();
        ArrayPool<(byte[] Slice, int Count, long Offset)>.Shared.Return(ring, clearArray: true);
        ring = [];
        if (deleteOnFinish || fault is not null)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray partial file is dropped with the download folder.
            }
        }

        if (fault is not null)
        {
            done.TrySetException(fault.SourceException);
        }
        else
        {
            done.TrySetResult();
        }
    }
}
