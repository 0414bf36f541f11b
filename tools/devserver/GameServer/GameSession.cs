using System.Buffers;
using System.Net;
using System.Net.Sockets;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// One client connection of the game server: a read loop that cuts frames and hands them to the mode's
/// handler, and a write loop that sends whatever was queued, frames whole and in the order queued. Replies
/// queued while one read is handled leave together.
/// </summary>
public sealed class GameSession
{
    private const int ReadSize = 64 * 1024;

    private readonly Socket socket;
    private readonly IFrameHandler handler;
    private readonly TextWriter log;
    private readonly object outboxLock = new();
    private readonly SemaphoreSlim outboxSignal = new(0);
    private ArrayBufferWriter<byte> outbox = new(ReadSize);
    private ArrayBufferWriter<byte> sending = new(ReadSize);
    private bool closed;

    internal GameSession(int id, Socket socket, IFrameHandler handler, TextWriter log)
    {
        Id = id;
        this.socket = socket;
        this.handler = handler;
        this.log = log;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
    }

    public int Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>What the mode keeps about this session (the demo's player name, for one).</summary>
    public object? State { get; set; }

    /// <summary>Queues a frame holding <paramref name="body"/>; safe from any thread.</summary>
    public void Send(ReadOnlySpan<byte> body)
    {
        lock (outboxLock)
        {
            if (closed)
            {
                return;
            }

            var span = outbox.GetSpan(4 + body.Length);
            var size = FrameCodec.WriteLengthCode(span, body.Length);
            body.CopyTo(span[size..]);
            outbox.Advance(size + body.Length);
            outboxSignal.Release();
        }
    }

    /// <summary>Ends the session; the read loop sees the socket closed.</summary>
    public void Close()
    {
        lock (outboxLock)
        {
            if (!closed)
            {
                closed = true;
                outboxSignal.Release();
            }
        }

        socket.Dispose();
    }

    internal async Task RunAsync(CancellationToken cancel)
    {
        var writer = WriteLoopAsync(cancel);
        try
        {
            await ReadLoopAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server is stopping: an ordinary end of a session.
        }
        catch (InvalidDataException e)
        {
            log.WriteLine($"session {Id}: {e.Message}; closing");
        }
        finally
        {
            Close();
            await writer.ConfigureAwait(false);
            handler.OnClosed(this);
        }
    }

    private async Task ReadLoopAsync(CancellationToken cancel)
    {
        var buffer = new byte[ReadSize];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
            }

            var n = await socket.ReceiveAsync(buffer.AsMemory(count), SocketFlags.None, cancel).ConfigureAwait(false);
            if (n == 0)
            {
                return;
            }

            count += n;
            var used = CutFrames(buffer.AsSpan(0, count));
            if (used > 0)
            {
                Buffer.BlockCopy(buffer, used, buffer, 0, count - used);
                count -= used;
            }
        }
    }

    private int CutFrames(ReadOnlySpan<byte> data)
    {
        var used = 0;
        while (FrameCodec.TryReadLengthCode(data[used..], out var length, out var size)
            && data.Length - used - size >= length)
        {
            handler.OnFrame(this, data.Slice(used + size, length));
            used += size + length;
        }

        return used;
    }

    private async Task WriteLoopAsync(CancellationToken cancel)
    {
        try
        {
            while (true)
            {
                await outboxSignal.WaitAsync(cancel).ConfigureAwait(false);
                lock (outboxLock)
                {
                    if (closed)
                    {
                        return;
                    }

                    (outbox, sending) = (sending, outbox);
                    outbox.ResetWrittenCount();
                }

                var pending = sending.WrittenMemory;
                while (!pending.IsEmpty)
                {
                    var sent = await socket.SendAsync(pending, SocketFlags.None, cancel).ConfigureAwait(false);
                    pending = pending[sent..];
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close();
        }
    }
}
