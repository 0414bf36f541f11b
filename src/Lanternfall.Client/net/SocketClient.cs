using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Lanternfall.Engine;

namespace Lanternfall.Client.Net;

/// <summary>
/// The single TCP connection to the game server. Connects (and reconnects to the last server), writes whole
/// frames in call order, reads the stream, cuts it into frames and reports every frame body and every change
/// of the connection's state as an event on its sink. It never raises a network failure: failures become
/// events 102 and 103. Completions run on I/O threads; the rest is called on the main thread.
/// </summary>
/// <remarks>
/// Each connection attempt is its own <see cref="Connection"/> object with its own receive buffer and
/// accumulator. A completion first checks that its connection is still the current one, so a completion of a
/// replaced attempt (a second connect or a reconnect before the first finished) is dropped and its socket
/// closed, and a new connection always starts with an empty accumulator: bytes left over from a dead
/// connection never run into the first frame of the next one.
/// Lock order: a connection's lock, then the sink's queue lock; the send lock is taken alone.
/// </remarks>
public sealed class SocketClient
{
    /// <summary>The size of one read from the connection.</summary>
    public const int MAX_READ = 8192;

    private const int SocketTimeoutMs = 1000;

    /// <summary>The most bytes of queued small frames copied together into one send.</summary>
    private const int CoalesceLimit = 64 * 1024;

    /// <summary>The Windows Sockets number for a disconnect in progress: the server closed the connection.</summary>
    private const string ServerClosed = "10101";

    private readonly INetworkEventSink sink;
    private readonly Func<string, IPAddress[]> resolve;
    private volatile Connection? client;
    private string lastConnectedHost = "";
    private int lastConnectedPort;
    private bool removed;

    public SocketClient(INetworkEventSink sink)
        : this(sink, Dns.GetHostAddresses)
    {
    }

    /// <summary>A client that resolves host names through <paramref name="resolve"/> (tests avoid the name service).</summary>
    internal SocketClient(INetworkEventSink sink, Func<string, IPAddress[]> resolve)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(resolve);
        this.sink = sink;
        this.resolve = resolve;
    }

    private enum ConnectionState
    {
        Connecting,
        Connected,
        Failed,
        Closed,
    }

    /// <summary>Makes the client ready; the receive accumulators are created with each connection.</summary>
    public void OnRegister() => removed = false;

    /// <summary>Closes the connection and refuses further connects.</summary>
    public void OnRemove()
    {
        Close();
        Drop();
        removed = true;
    }

    public void SendConnect(string domainName, int port) => ConnectServer(domainName, port);

    /// <summary>Starts a connect; the outcome arrives as event 101 or 103.</summary>
    public void ConnectServer(string host, int port) => Connect(host, port, reconnect: false);

    /// <summary>Closes the connection and connects again to the last host and port; event 104 or 102.</summary>
    public void ReConnectServer()
    {
        Close();
        Connect(lastConnectedHost, lastConnectedPort, reconnect: true);
    }

    /// <summary>Writes the frame held by <paramref name="buffer"/>, then closes the buffer.</summary>
    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Write(buffer.DetachContent());
    }

    /// <summary>Writes <paramref name="message"/> as it is; without a connection it reports event 102.</summary>
    public void WriteMessage(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Write((byte[])message.Clone());
    }

    public void SessionSend(byte[] bytes) => WriteMessage(bytes);

    /// <summary>
    /// Closes an established connection; its read loop then ends without an event. An attempt still in
    /// progress is left alone and may still complete.
    /// </summary>
    public void Close()
    {
        var current = client;
        if (current is null)
        {
            return;
        }

        lock (current)
        {
            if (client == current && current.State == ConnectionState.Connected)
            {
                current.Shut(ConnectionState.Closed);
                client = null;
            }
        }
    }

    public bool IsConnected()
    {
        var current = client;
        return current is not null && current.State == ConnectionState.Connected && current.Socket.Connected;
    }

    /// <summary>Logs the receive buffer of the current connection as hexadecimal digits.</summary>
    public void PrintBytes() => Log.Info(Convert.ToHexString(client?.ByteBuffer ?? new byte[MAX_READ]));

    private void Connect(string host, int port, bool reconnect)
    {
        ObjectDisposedException.ThrowIf(removed, this);
        Drop();
        Connection? attempt = null;
        try
        {
            var addresses = resolve(host);
            if (addresses.Length == 0)
            {
                Log.Error("host invalid");
                return;
            }

            var family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6
                ? AddressFamily.InterNetworkV6
                : AddressFamily.InterNetwork;
            var socket = new Socket(family, SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp)
            {
                SendTimeout = SocketTimeoutMs,
                ReceiveTimeout = SocketTimeoutMs,
                NoDelay = true,
            };
            attempt = new Connection(this, socket, reconnect);
            client = attempt;
            lastConnectedHost = host;
            lastConnectedPort = port;
            var targets = Array.FindAll(addresses, a => a.AddressFamily == family);
            socket.ConnectAsync(targets, port).ContinueWith(
                static (task, state) => ((Connection)state!).OnConnect(task),
                attempt,
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
        catch (Exception e)
        {
            attempt?.Shut(ConnectionState.Failed);
            Close();
            OnDisconnected(reconnect ? DisType.Exception : DisType.Disconnect, e.Message);
        }
    }

    /// <summary>Forgets the current connection object, closing its socket whatever its state.</summary>
    private void Drop()
    {
        var current = client;
        if (current is null)
        {
            return;
        }

        lock (current)
        {
            if (current.State is ConnectionState.Connecting or ConnectionState.Connected)
            {
                current.Shut(ConnectionState.Closed);
            }

            if (client == current)
            {
                client = null;
            }
        }
    }

    private void Write(byte[] frame)
    {
        var current = client;
        if (current is null || current.State != ConnectionState.Connected || !current.Socket.Connected)
        {
            Log.Error("client.connected----->>false");
            OnDisconnected(DisType.Exception, "client.Connected is false");
            return;
        }

        current.Enqueue(frame);
    }

    private void OnDisconnected(DisType dis, string msg)
    {
        Close();
        var code = dis == DisType.Exception ? ProtocolType.Exception : ProtocolType.ConnectFailed;
        var buffer = new ByteBuffer();
        buffer.WriteUTF(msg);
        sink.AddEvent((int)code, buffer);
    }

    /// <summary>
    /// The Windows Sockets number of a socket failure. The runtime already translates the platform's error
    /// (errno here) into <see cref="SocketError"/>, whose values are those numbers: a refused connection is
    /// 10061, a time-out 10060, an unreachable host 10065 on every platform.
    /// </summary>
    private static string SocketErrorNumber(SocketException e) =>
        ((int)e.SocketErrorCode).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One connection or connection attempt. Its monitor is the connection lock: it serialises closing with
    /// the processing of a read, and is re-entrant because the read's failure path closes while holding it.
    /// </summary>
    private sealed class Connection
    {
        private readonly SocketClient owner;
        private readonly bool reconnect;
        private readonly FrameAccumulator accumulator = new();
        private readonly SocketAsyncEventArgs readArgs = new();
        private readonly SocketAsyncEventArgs writeArgs = new();
        private readonly object sendLock = new();
        private readonly Queue<byte[]> pending = new();
        private byte[]? coalesceBlock;
        private byte[] sendBlock = [];
        private int sendLength;
        private int sendOffset;
        private bool sending;

        public Connection(SocketClient owner, Socket socket, bool reconnect)
        {
            this.owner = owner;
            this.reconnect = reconnect;
            Socket = socket;
            readArgs.SetBuffer(ByteBuffer, 0, MAX_READ);
            readArgs.Completed += (_, e) => OnRead(e);
            writeArgs.Completed += (_, e) => OnWrite(e);
        }

        public Socket Socket { get; }

        /// <summary>The receive buffer every read of this connection lands in.</summary>
        public byte[] ByteBuffer { get; } = new byte[MAX_READ];

        public volatile ConnectionState State;

        private bool IsCurrent => owner.client == this;

        /// <summary>
        /// Closes the socket once the frames already queued have been handed to it (waiting at most the send
        /// time-out), so that a message sent just before a close still leaves. Pending reads then complete and
        /// find the connection shut.
        /// </summary>
        public void Shut(ConnectionState state)
        {
            State = state;
            lock (sendLock)
            {
                var deadline = Environment.TickCount64 + SocketTimeoutMs;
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

        public void OnConnect(Task task)
        {
            lock (this)
            {
                if (!IsCurrent || State != ConnectionState.Connecting)
                {
                    // Replaced or dropped while connecting: it must not act on the connection that followed.
                    if (State != ConnectionState.Closed)
                    {
                        Shut(ConnectionState.Closed);
                    }

                    return;
                }

                if (task.Exception?.GetBaseException() is { } failure)
                {
                    Shut(ConnectionState.Failed);
                    if (failure is SocketException socketError)
                    {
                        owner.OnDisconnected(
                            reconnect ? DisType.Exception : DisType.Disconnect,
                            SocketErrorNumber(socketError));
                    }

                    // Anything else means the attempt was torn down under us; there is nothing to report.
                    return;
                }

                if (!Socket.Connected)
                {
                    return;
                }

                State = ConnectionState.Connected;
                var code = reconnect ? ProtocolType.Reconnect : ProtocolType.Connect;
                // An empty write-mode payload; nothing is ever written into it, so it needs no room.
                owner.sink.AddEvent((int)code, new ByteBuffer(0));
                StartRead();
            }
        }

        /// <summary>
        /// Queues a frame; frames leave whole and in the order they were queued. The send itself runs on the
        /// I/O pool, so the caller never waits for the socket, and small frames queued while a send is under
        /// way leave together in the next one.
        /// </summary>
        public void Enqueue(byte[] frame)
        {
            lock (sendLock)
            {
                pending.Enqueue(frame);
                if (sending)
                {
                    return;
                }

                sending = true;
            }

            ThreadPool.UnsafeQueueUserWorkItem(static c => c.BeginSend(), this, preferLocal: false);
        }

        private void BeginSend()
        {
            lock (sendLock)
            {
                FillSendBlock();
            }

            StartWrite();
        }

        /// <summary>Starts reads until one is left pending; a read that completes at once is handled here.</summary>
        private void StartRead()
        {
            try
            {
                while (!Socket.ReceiveAsync(readArgs))
                {
                    if (!ProcessRead(readArgs))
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

        private void OnRead(SocketAsyncEventArgs e)
        {
            lock (this)
            {
                if (ProcessRead(e))
                {
                    StartRead();
                }
            }
        }

        /// <summary>Handles one finished read under the connection lock; true when the next read should start.</summary>
        private bool ProcessRead(SocketAsyncEventArgs e)
        {
            if (!IsCurrent || State != ConnectionState.Connected)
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

                accumulator.OnReceive(ByteBuffer.AsSpan(0, n), owner.sink);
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
            if (!IsCurrent || State != ConnectionState.Connected)
            {
                return;
            }

            Log.Info(message);
            owner.OnDisconnected(DisType.Exception, message);
        }

        /// <summary>
        /// Takes the next frames off the queue, in order, as the next block to send: a lone or large frame as
        /// it is, several small ones copied together into one block of bounded size, so that no send block
        /// outgrows <see cref="CoalesceLimit"/> and a large frame is never copied. Called under the send lock.
        /// </summary>
        private void FillSendBlock()
        {
            sendOffset = 0;
            if (pending.Count == 1 || pending.Peek().Length > CoalesceLimit / 2)
            {
                sendBlock = pending.Dequeue();
                sendLength = sendBlock.Length;
                return;
            }

            coalesceBlock ??= new byte[CoalesceLimit];
            var total = 0;
            while (pending.TryPeek(out var frame) && total + frame.Length <= CoalesceLimit)
            {
                Buffer.BlockCopy(frame, 0, coalesceBlock, total, frame.Length);
                total += frame.Length;
                pending.Dequeue();
            }

            sendBlock = coalesceBlock;
            sendLength = total;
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
                    Log.Error("OnWrite--->>>" + e.Message);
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
                Log.Error("OnWrite--->>>" + new SocketException((int)e.SocketError).Message);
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
                if (failed && State != ConnectionState.Connected)
                {
                    // The socket is gone; frames behind the failed one cannot reach the server.
                    pending.Clear();
                }

                if (pending.Count == 0)
                {
                    // A large frame sent as it is should not stay reachable until the next send.
                    sendBlock = [];
                    sending = false;
                    Monitor.PulseAll(sendLock);
                    return false;
                }

                FillSendBlock();
                return true;
            }
        }
    }
}
