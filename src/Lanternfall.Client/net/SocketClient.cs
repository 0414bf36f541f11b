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
/// Each connection attempt is its own <see cref="SocketConnection"/> object with its own receive buffer and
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

    /// <summary>How long a connect waits for the host when no setting says otherwise.</summary>
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(10);

    internal const int SocketTimeoutMs = 1000;

    private readonly INetworkEventSink sink;
    private readonly Func<string, IPAddress[]> resolve;
    private volatile SocketConnection? client;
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

    /// <summary>
    /// How long a connect or reconnect waits for the host to answer before it fails like a refused one, with
    /// the time-out's number (10060); zero or less leaves it to the system.
    /// </summary>
    public TimeSpan ConnectTimeout { get; set; } = DefaultConnectTimeout;

    internal INetworkEventSink Sink => sink;

    internal SocketConnection? Current => client;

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
        Write(buffer.Content);
        buffer.Close();
    }

    /// <summary>Writes <paramref name="message"/> as it is (a copy of it); without a connection it reports event 102.</summary>
    public void WriteMessage(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Write(message);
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
            if (client == current && current.State == SocketConnectionState.Connected)
            {
                current.Shut(SocketConnectionState.Closed);
                client = null;
            }
        }
    }

    public bool IsConnected()
    {
        var current = client;
        return current is not null && current.State == SocketConnectionState.Connected && current.Socket.Connected;
    }

    /// <summary>Logs the receive buffer of the current connection as hexadecimal digits.</summary>
    public void PrintBytes() => Log.Info(Convert.ToHexString(client?.ByteBuffer ?? new byte[MAX_READ]));

    private void Connect(string host, int port, bool reconnect)
    {
        ObjectDisposedException.ThrowIf(removed, this);
        Drop();
        SocketConnection? attempt = null;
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
            attempt = new SocketConnection(this, socket, reconnect);
            client = attempt;
            lastConnectedHost = host;
            lastConnectedPort = port;
            var targets = Array.FindAll(addresses, a => a.AddressFamily == family);
            var timeout = ConnectTimeout;
            var timer = timeout > TimeSpan.Zero ? new CancellationTokenSource(timeout) : null;
            var connecting = socket.ConnectAsync(targets, port, timer?.Token ?? CancellationToken.None).AsTask();
            connecting.ContinueWith(
                (task, state) =>
                {
                    var timedOut = timer?.IsCancellationRequested == true;
                    timer?.Dispose();
                    ((SocketConnection)state!).OnConnect(task, timedOut);
                },
                attempt,
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
        catch (Exception e)
        {
            attempt?.Shut(SocketConnectionState.Failed);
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
            if (current.State is SocketConnectionState.Connecting or SocketConnectionState.Connected)
            {
                current.Shut(SocketConnectionState.Closed);
            }

            if (client == current)
            {
                client = null;
            }
        }
    }

    private void Write(ReadOnlySpan<byte> frame)
    {
        var current = client;
        if (current is null || current.State != SocketConnectionState.Connected || !current.Socket.Connected)
        {
            Log.Error("client.connected----->>false");
            OnDisconnected(DisType.Exception, "client.Connected is false");
            return;
        }

        current.Enqueue(frame);
    }

    internal void OnDisconnected(DisType dis, string msg)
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
    internal static string SocketErrorNumber(SocketException e) =>
        ((int)e.SocketErrorCode).ToString(CultureInfo.InvariantCulture);
}
