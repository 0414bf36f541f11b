using System.Buffers;
using System.Globalization;
using System.Net.Sockets;
using Lanternfall.Engine;

namespace Lanternfall.Client.Net;

/// <summary>
/// One connection or connection attempt of a <see cref="SocketClient"/>, with its own receive buffer and
/// accumulator. Its monitor is the connection lock: it serialises closing with the processing of a read, and
/// is re-entrant because the read's failure path closes while holding it.
/// </summary>
/// <remarks>
/// Reading stops while the sink's queue holds more than its bound and starts again once the sink has drained
/// it: a server that floods small frames then waits in its own send buffer instead of in our memory.
/// </remarks>
internal sealed class SocketConnection : IThreadPoolWorkItem
{
    /// <summary>The room of each send block to begin with; it grows for larger bursts.</summary>
    private const int SendBlockBytes = 16 * 1024;

    /// <summary>A send block grown past this goes back to the pool once it has been sent.</summary>
    private const int KeepSendBlockBytes = 1024 * 1024;

    /// <summary>The Windows Sockets number for a disconnect in progress: the server closed the connection.</summary>
    private const string ServerClosed = "10101";

    private readonly SocketClient owner;
    private readonly bool reconnect;
    private readonly FrameAccumulator accumulator = new();
    private readonly SocketAsyncEventArgs readArgs = new();
    private readonly SocketAsyncEventArgs writeArgs = new();
    private readonly object sendLock = new();
    private readonly Action resumeReading;

    // Completions run on the I/O pool, outside the engine run's flow: they log into the run that made the
    // connection, taken here.
    private readonly RunLog log;

    // Frames queued while a send is under way are copied, in order, into the pending block; the next send
    // takes that whole block and the two blocks trade places, so sending allocates nothing per frame.
    private byte[] pendingBlock = [];
    private int pendingLength;
    private byte[] sendBlock = [];
    private int sendLength;
    private int sendOffset;
    private bool sending;
    private volatile SocketConnectionState state;

    public SocketConnection(SocketClient owner, Socket socket, bool reconnect)
    {
        this.owner = owner;
        this.reconnect = reconnect;
        log = Log.ForCurrentRun();
        Socket = socket;
        readArgs.SetBuffer(ByteBuffer, 0, SocketClient.MAX_READ);
        readArgs.Completed += (_, e) => OnRead(e);
        writeArgs.Completed += (_, e) => OnWrite(e);

        // Called by the drain on the main thread; the reads go back to the I/O pool.
        resumeReading = () => ThreadPool.UnsafeQueueUserWorkItem(static c => c.ResumeReading(), this, preferLocal: false);
    }

    public Socket Socket { get; }

    /// <summary>The receive buffer every read of this connection lands in.</summary>
    public byte[] ByteBuffer { get; } = new byte[SocketClient.MAX_READ];

    public SocketConnectionState State
    {
        get => state;
        set => state = value;
    }

    private bool IsCurrent => owner.Current == this;

    /// <summary>
    /// Closes the socket once the frames already queued have been handed to it (waiting at most the send
    /// time-out), so that a message sent just before a close still leaves. Pending reads then complete and
    /// find the connection shut.
    /// </summary>
    public void Shut(SocketConnectionState newState)
    {
        State = newState;
        lock (sendLock)
        {
            var deadline = Environment.TickCount64 + SocketClient.SocketTimeoutMs;
            while (sending)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    break;
                }

                Monitor.Wait(sendLock, (int)left);
            }
        }

        Socket.Dispose();
    }

    /// <summary>The connect completion; <paramref name="timedOut"/> says the connect time-out ended it.</summary>
    public void OnConnect(Task task, bool timedOut)
    {
        lock (this)
        {
            if (!IsCurrent || State != SocketConnectionState.Connecting)
            {
                // Replaced or dropped while connecting: it must not act on the connection that followed.
                if (State != SocketConnectionState.Closed)
                {
                    Shut(SocketConnectionState.Closed);
                }

                return;
            }

            var failure = task.Exception?.GetBaseException();
            if (task.IsCanceled && timedOut)
            {
                // The host never answered: reported like any socket failure, with the time-out's number.
                log.Info("connect timed out after " + owner.ConnectTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
                failure = new SocketException((int)SocketError.TimedOut);
            }

            if (failure is not null)
            {
                Shut(SocketConnectionState.Failed);
                if (failure is SocketException socketError)
                {
                    owner.OnDisconnected(
                        reconnect ? DisType.Exception : DisType.Disconnect,
                        SocketClient.SocketErrorNumber(socketError));
                }

                // Anything else means the attempt was torn down under us; there is nothing to report.
                return;
            }

            if (task.IsCanceled || !Socket.Connected)
            {
                return;
            }

            State = SocketConnectionState.Connected;
            var code = reconnect ? ProtocolType.Reconnect : ProtocolType.Connect;
            // An empty write-mode payload; nothing is ever written into it, so it needs no room.
            owner.Sink.AddEvent((int)code, new ByteBuffer(0));
            ReadLoop();
        }
    }

    /// <summary>
    /// Queues a copy of a frame; frames leave whole and in the order they were queued. The send itself runs on
    /// the I/O pool, so the caller never waits for the socket, and frames queued while a send is under way
    /// leave together in the next one.
    /// </summary>
    public void Enqueue(ReadOnlySpan<byte> frame)
    {
        lock (sendLock)
        {
            var end = pendingLength + frame.Length;
            if (end > pendingBlock.Length)
            {
                Grow(ref pendingBlock, pendingLength, end);
            }

            frame.CopyTo(pendingBlock.AsSpan(pendingLength));
            pendingLength = end;
            if (sending)
            {
                return;
            }

            sending = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        lock (sendLock)
        {
            TakePending();
        }

        StartWrite();
    }

    private static void Grow(ref byte[] block, int keep, int needed)
    {
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, Math.Max(SendBlockBytes, block.Length * 2)));
        block.AsSpan(0, keep).CopyTo(larger);
        if (block.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(block);
        }

        block = larger;
    }

    /// <summary>
    /// Starts reads until one is left pending, the sink asks to hold off, or the connection ends; a read that
    /// completes at once is handled here. Called under the connection lock.
    /// </summary>
    private void ReadLoop()
    {
        try
        {
            while (true)
            {
                if (owner.Sink.HoldReadingWhileFull(resumeReading) || Socket.ReceiveAsync(readArgs) || !ProcessRead(readArgs))
                {
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
    }

    private void ResumeReading()
    {
        lock (this)
        {
            if (IsCurrent && State == SocketConnectionState.Connected)
            {
                ReadLoop();
            }
        }
    }

    private void OnRead(SocketAsyncEventArgs e)
    {
        lock (this)
        {
            if (ProcessRead(e))
            {
                ReadLoop();
            }
        }
    }

    /// <summary>Handles one finished read under the connection lock; true when the next read should start.</summary>
    private bool ProcessRead(SocketAsyncEventArgs e)
    {
        if (!IsCurrent || State != SocketConnectionState.Connected)
        {
            // Closed by us (or replaced): the read loop ends quietly.
            return false;
        }

        string? failure = null;
        try
        {
            if (e.SocketError != SocketError.Success)
            {
                throw new SocketException((int)e.SocketError);
            }

            var n = e.BytesTransferred;
            if (n < 1)
            {
                owner.OnDisconnected(DisType.Exception, ServerClosed);
                return false;
            }

            accumulator.OnReceive(ByteBuffer.AsSpan(0, n), owner.Sink);
            Array.Clear(ByteBuffer, 0, n);
            return true;
        }
        catch (Exception ex)
        {
            failure = ex.Message;
        }

        Fail(failure);
        return false;
    }

    private void Fail(string message)
    {
        if (!IsCurrent || State != SocketConnectionState.Connected)
        {
            return;
        }

        log.Info(message);
        owner.OnDisconnected(DisType.Exception, message);
    }

    /// <summary>The frames queued so far become the block to send; the sent block takes their place. Under the send lock.</summary>
    private void TakePending()
    {
        if (sendBlock.Length > KeepSendBlockBytes)
        {
            // A burst of large frames should not keep its room for the rest of the connection.
            ArrayPool<byte>.Shared.Return(sendBlock);
            sendBlock = [];
        }

        (sendBlock, pendingBlock) = (pendingBlock, sendBlock);
        sendLength = pendingLength;
        sendOffset = 0;
        pendingLength = 0;
    }

    private void StartWrite()
    {
        while (true)
        {
            bool pendingIo;
            try
            {
                writeArgs.SetBuffer(sendBlock, sendOffset, sendLength - sendOffset);
                pendingIo = Socket.SendAsync(writeArgs);
            }
            catch (Exception e)
            {
                log.Error("OnWrite--->>>" + e.Message);
                if (!NextBlock(failed: true))
                {
                    return;
                }

                continue;
            }

            if (pendingIo || !CompleteWrite(writeArgs))
            {
                return;
            }
        }
    }

    private void OnWrite(SocketAsyncEventArgs e)
    {
        if (CompleteWrite(e))
        {
            StartWrite();
        }
    }

    /// <summary>Finishes one send; true when another send should start at once.</summary>
    private bool CompleteWrite(SocketAsyncEventArgs e)
    {
        if (e.SocketError != SocketError.Success)
        {
            log.Error("OnWrite--->>>" + new SocketException((int)e.SocketError).Message);
            return NextBlock(failed: true);
        }

        sendOffset += e.BytesTransferred;
        return sendOffset < sendLength || NextBlock(failed: false);
    }

    /// <summary>Takes the frames queued meanwhile; false when there are none and sending stops.</summary>
    private bool NextBlock(bool failed)
    {
        lock (sendLock)
        {
            if (failed && State != SocketConnectionState.Connected)
            {
                // The socket is gone; frames behind the failed one cannot reach the server.
                pendingLength = 0;
            }

            if (pendingLength == 0)
            {
                sending = false;
                Monitor.PulseAll(sendLock);
                return false;
            }

            TakePending();
            return true;
        }
    }
}
