using System.Buffers;
using System.Runtime.ExceptionServices;
using Microsoft.Win32.SafeHandles;

namespace Lanternfall.Engine;

/// <summary>
/// Writes the pooled slices of one body into its file, in order, behind the transfer: one thread-pool work
/// item drains the queue while slices keep arriving, so a slice costs no task or closure of its own. After a
/// failed write the later slices are dropped (the file is incomplete anyway) and the failure ends
/// <see cref="Close"/>'s task.
/// </summary>
internal sealed class FileSliceWriter : IThreadPoolWorkItem
{
    private readonly SafeFileHandle handle;
    private readonly Queue<(byte[] Slice, int Count, long Offset)> queue = new();
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource? drained;
    private ExceptionDispatchInfo? fault;
    private bool running;
    private bool closing;
    private bool deleteOnFinish;
    private string path = "";

    public FileSliceWriter(SafeFileHandle handle) => this.handle = handle;

    /// <summary>Queues <paramref name="count"/> bytes of <paramref name="slice"/> for <paramref name="offset"/>; the slice goes back to the pool once written.</summary>
    public void Add(byte[] slice, int count, long offset)
    {
        lock (queue)
        {
            queue.Enqueue((slice, count, offset));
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
        Task wait;
        lock (queue)
        {
            wait = running ? (drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task : Task.CompletedTask;
        }

        await wait.ConfigureAwait(false);
        fault?.Throw();
    }

    /// <summary>
    /// Once the queue is written: closes the file, deletes it when <paramref name="failed"/> or a write failed,
    /// and ends the returned task (faulted by a write failure).
    /// </summary>
    public Task Close(bool failed, string filePath)
    {
        lock (queue)
        {
            closing = true;
            deleteOnFinish = failed;
            path = filePath;
            if (running)
            {
                return done.Task;
            }
        }

        Finish();
        return done.Task;
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            (byte[] Slice, int Count, long Offset) item;
            TaskCompletionSource? wake = null;
            var finish = false;
            lock (queue)
            {
                if (!queue.TryDequeue(out item))
                {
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

    private void Finish()
    {
        handle.Dispose();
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
