using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Lanternfall.Engine;

namespace Lanternfall.Client.Net;

/// <summary>
/// One connection or connection attempt of a <see cref="SocketClient"/>, with its own receive buffer,
/// accumulator and reader thread. Its monitor is the connection lock: it serialises closing with the
/// processing of a read, and is re-entrant because the read's failure path closes while holding it.
/// </summary>
/// <remarks>
/// The reader thread connects and then reads with blocking calls, so the kernel wakes it the moment bytes
/// arrive; no I/O completion is handed from thread to thread on the way. No asynchronous operation ever
/// runs on the socket, because one would switch it to non-blocking mode for good and every blocking call
/// after it would be a wait on the runtime's event thread. Sends therefore are blocking calls too, made on
/// a pool thread so that the caller never waits for the socket.
/// Reading stops while the sink's queue holds more than its bound and starts again once the sink has drained
/// it: a server that floods small frames then waits in its own send buffer instead of in our memory.
/// </remarks>
internal sealed class SocketConnection : IThreadPoolWorkItem
{
    /// <summary>The room of each send block to begin with; it grows for larger bursts.</summary>
    private const int SendBlockBytes = 16 * 1024;

    /// <summary>A send block grown past this goes back to the pool once it has been sent.</summary>
    private const int KeepSendBlockBytes = 1024 * 1024;

    /// <summary>How long closing waits for the reader thread to end; it only has to notice the shut socket.</summary>
    private const int ReaderExitWaitMs = 2000;

    /// <summary>The Windows Sockets number for a disconnect in progress: the server closed the connection.</summary>
    private const string ServerClosed = "10101";

    private const int ConnectPending = 0;
    private const int ConnectFinished = 1;
    private const int ConnectTimedOut = 2;

    private readonly SocketClient owner;
    private readonly bool reconnect;
    private readonly FrameAccumulator accumulator = new();
    private readonly object sendLock = new();
    private readonly ManualResetEventSlim readingAllowed = new(initialState: true);
    private readonly Action resumeReading;
    private readonly Thread reader;

    // Frames queued while a send is under way are copied, in order, into the pending block; the next send
    // takes that whole block and the two blocks trade places, so sending allocates nothing per frame.
    private byte[] pendingBlock = [];
    private int pendingLength;
    private byte[] sendBlock = [];
    private int sendLength;
    private int sendOffset;
    private bool sending;
    private volatile SocketConnectionState state;

    private IPAddress[] targets = [];
    private int port;
    private TimeSpan connectTimeout;
    private int connectPhase;

    public SocketConnection(SocketClient owner, Socket socket, bool reconnect)
    {
        this.owner = owner;
        this.reconnect = reconnect;
        Socket = socket;
        resumeReading = readingAllowed.Set;
        reader = new Thread(Run) { IsBackground = true, Name = "net reader" };
    }

    public Socket Socket { get; }

    /// <summary>The receive buffer every read of this connection lands in.</summary>
    public byte[] ByteBuffer { get; } = new byte[SocketClient.MAX_READ];

    public SocketConnectionState State
    {
        get => state;
        set => state = value;
    }

    /// <summary>Whether the reader thread is still running (it ends once the connection is shut or has failed).</summary>
    internal bool IsReaderAlive => reader.IsAlive;

    private bool IsCurrent => owner.Current == this;

    private bool IsLive => IsCurrent && State == SocketConnectionState.Connected;

    /// <summary>
    /// Starts the reader thread, which connects to the first of <paramref name="addresses"/> that answers; the
    /// outcome arrives as an event. A port out of range fails here, on the caller's thread.
    /// </summary>
    public void Start(IPAddress[] addresses, int port, TimeSpan timeout)
    {
        if (port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
        {
            throw new ArgumentOutOfRangeException(nameof(port));
        }

        targets = addresses;
        this.port = port;
        connectTimeout = timeout;
        reader.Start();
    }

    /// <summary>
    /// Closes the socket once the frames already queued have been handed to it (waiting at most the send
    /// time-out), so that a message sent just before a close still leaves. The reader thread then wakes and
    /// finds the connection shut.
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

        try
        {
            // Wakes a blocked read or connect; closing with a blocked call but no shutdown would reset the
            // connection and could drop the frames still on their way.
            Socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Never connected, or already gone.
        }

        Socket.Dispose();
        readingAllowed.Set();
    }

    /// <summary>Waits (bounded) until the reader thread has ended; a no-op on the reader thread itself.</summary>
    public void AwaitReader()
    {
        if (Thread.CurrentThread != reader && (reader.ThreadState & ThreadState.Unstarted) == 0)
        {
            reader.Join(ReaderExitWaitMs);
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

        while (NextBlock(failed: !SendBlock()))
        {
        }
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

    private void Run()
    {
        if (Connect())
        {
            ReadLoop();
        }
    }

    /// <summary>The blocking connect and its outcome; true when the connection is established and reading should start.</summary>
    private bool Connect()
    {
        var timer = connectTimeout > TimeSpan.Zero
            ? new Timer(static c => ((SocketConnection)c!).OnConnectTimeout(), this, connectTimeout, Timeout.InfiniteTimeSpan)
            : null;
        Exception? failure = null;
        try
        {
            // A blocking connect would give up after the send time-out; the connect time-out governs it instead.
            var sendTimeout = Socket.SendTimeout;
            Socket.SendTimeout = 0;
            Socket.Connect(targets, port);
            Socket.SendTimeout = sendTimeout;
        }
        catch (Exception e)
        {
            failure = e;
        }

        timer?.Dispose();
        var timedOut = Interlocked.Exchange(ref connectPhase, ConnectFinished) == ConnectTimedOut;
        return OnConnect(failure, timedOut);
    }

    private void OnConnectTimeout()
    {
        if (Interlocked.CompareExchange(ref connectPhase, ConnectTimedOut, ConnectPending) == ConnectPending)
        {
            // Ends the blocked connect; the reader thread reports the time-out.
            Socket.Dispose();
        }
    }

    private bool OnConnect(Exception? failure, bool timedOut)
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

                return false;
            }

            if (timedOut)
            {
                // The host never answered: reported like any socket failure, with the time-out's number.
                Log.Info("connect timed out after " + connectTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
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
                return false;
            }

            if (!Socket.Connected)
            {
                return false;
            }

            State = SocketConnectionState.Connected;
            var code = reconnect ? ProtocolType.Reconnect : ProtocolType.Connect;
            // An empty write-mode payload; nothing is ever written into it, so it needs no room.
            owner.Sink.AddEvent((int)code, new ByteBuffer(0));
            return true;
        }
    }

    /// <summary>Reads until the connection ends; each read is handled under the connection lock.</summary>
    private void ReadLoop()
    {
        while (WaitUntilReadingAllowed())
        {
            int n;
            SocketError error;
            try
            {
                n = Socket.Receive(ByteBuffer, 0, SocketClient.MAX_READ, SocketFlags.None, out error);
            }
            catch (Exception e)
            {
                lock (this)
                {
                    Fail(e.Message);
                }

                return;
            }

            if (error is SocketError.TimedOut or SocketError.WouldBlock)
            {
                // The receive time-out only bounds each wait: a quiet server is not a failure.
                continue;
            }

            lock (this)
            {
                if (!ProcessRead(n, error))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Holds the reader while the sink is over its bound; false when the connection has ended.</summary>
    private bool WaitUntilReadingAllowed()
    {
        readingAllowed.Reset();
        if (owner.Sink.HoldReadingWhileFull(resumeReading))
        {
            readingAllowed.Wait();
        }

        return IsLive;
    }

    /// <summary>Handles one finished read under the connection lock; true when the next read should start.</summary>
    private bool ProcessRead(int n, SocketError error)
    {
        if (!IsLive)
        {
            // Closed by us (or replaced): the read loop ends quietly.
            return false;
        }

        string? failure = null;
        try
        {
            if (error != SocketError.Success)
            {
                throw new SocketException((int)error);
            }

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
        if (!IsLive)
        {
            return;
        }

        Log.Info(message);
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

    /// <summary>Hands the whole send block to the socket; false when a send failed (logged) and the rest was dropped.</summary>
    private bool SendBlock()
    {
        while (sendOffset < sendLength)
        {
            int sent;
            SocketError error;
            try
            {
                sent = Socket.Send(sendBlock, sendOffset, sendLength - sendOffset, SocketFlags.None, out error);
            }
            catch (Exception e)
            {
                Log.Error("OnWrite--->>>" + e.Message);
                return false;
            }

            sendOffset += sent;
            if (error == SocketError.Success
                || (error is SocketError.TimedOut or SocketError.WouldBlock && State == SocketConnectionState.Connected))
            {
                // A server slow to read only makes the send wait longer, as long as the connection lasts.
                continue;
            }

            Log.Error("OnWrite--->>>" + new SocketException((int)error).Message);
            return false;
        }

        return true;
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
