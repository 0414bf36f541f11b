using Lanternfall.Engine;

namespace Lanternfall.Client.Net;

/// <summary>
/// The Lua game's way to the server connection, and where the socket client's I/O threads hand over to the
/// main thread: they put events on a locked queue, and <see cref="Update"/>, once per frame after the Lua
/// tick, takes them out one at a time and delivers each to Lua with no lock held.
/// </summary>
public sealed class CNetworkManager : INetworkEventSink
{
    /// <summary>The Lua table that receives messages.</summary>
    public const string protocolManager = "ProtocolManager";

    /// <summary>The function of <see cref="protocolManager"/> that receives messages.</summary>
    public const string protocolRecieve = "recieve";

    /// <summary>The lock of the event queues. The socket client takes it while holding its connection lock.</summary>
    public static readonly object lockObject = new();

    private const string MessageFunctionPath = protocolManager + "." + protocolRecieve;

    private static CNetworkManager? _instance;

    private readonly Queue<(int Code, ByteBuffer? Payload)> events = new();
    private readonly INetworkDelivery delivery;
    private SocketClient? socketClient;

    /// <summary>A separate manager with its own queue; the frame step drains only <see cref="Inst"/>.</summary>
    public CNetworkManager()
        : this(LuaNetworkDelivery.Instance)
    {
    }

    internal CNetworkManager(INetworkDelivery delivery)
    {
        this.delivery = delivery;
    }

    /// <summary>The shared instance, created on first use (on the main thread, before any socket activity).</summary>
    public static CNetworkManager Inst => _instance ??= new CNetworkManager();

    /// <summary>Creates the socket client. A second call closes the old client's connection and starts afresh.</summary>
    public void Init()
    {
        // A discarded client left connected would keep filling the queue from a connection nobody owns.
        socketClient?.OnRemove();
        socketClient = new SocketClient(this);
        socketClient.OnRegister();
    }

    public void SendConect(string domainName, int port) => Client().SendConnect(domainName, port);

    public void SendReconnect() => Client().ReConnectServer();

    /// <summary>Frames the whole content of <paramref name="buffer"/> (length code, then the bytes) and sends it; the buffer stays open.</summary>
    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var client = Client();
        buffer.Flush();
        var body = buffer.Content;

        // Sized to the frame, so the socket client takes its array as it is instead of copying it.
        var frame = new ByteBuffer(ByteBuffer.LengthCodeWidth(body.Length) + body.Length);
        frame.WriteLength(body.Length);
        frame.WriteRawBytesWithoutLen(body);
        client.SendMessage(frame);
    }

    public void CloseConnect() => Client().Close();

    public bool IsConnected() => Client().IsConnected();

    /// <summary>Appends an event; called by the socket client's I/O threads and by Lua.</summary>
    public void AddEvent(int eventId, ByteBuffer? byteBuffer)
    {
        lock (lockObject)
        {
            events.Enqueue((eventId, byteBuffer));
        }
    }

    /// <summary>
    /// Delivers every queued event in order, including those added while draining. A Lua error propagates;
    /// the events behind the failed one stay queued for the next call.
    /// </summary>
    public void Update()
    {
        while (true)
        {
            (int Code, ByteBuffer? Payload) item;
            lock (lockObject)
            {
                if (!events.TryDequeue(out item))
                {
                    return;
                }
            }

            Dispatch(item.Code, item.Payload);
        }
    }

    public override string ToString() => "CNetworkManager";

    /// <summary>The text of a failure event: the length code and UTF-8 bytes that WriteUTF wrote; none is empty.</summary>
    internal static string FailureText(ByteBuffer? payload)
    {
        if (payload is null)
        {
            return string.Empty;
        }

        var content = payload.ToBytes();
        return content.Length == 0 ? string.Empty : new ByteBuffer(content).ReadUTF() ?? string.Empty;
    }

    private void Dispatch(int code, ByteBuffer? payload)
    {
        switch (code)
        {
            case 0:
                CallMessageRecieve(protocolManager, protocolRecieve, payload);
                break;
            case (int)ProtocolType.Connect:
                delivery.OnConnectServer(code);
                break;
            case (int)ProtocolType.ConnectFailed:
                delivery.OnDisconnectServer(code);
                break;
            case (int)ProtocolType.UserDisconnect:
                socketClient?.Close();
                delivery.OnUserDisconnectServer(code);
                break;
            case (int)ProtocolType.Exception:
                delivery.OnConnectException(FailureText(payload));
                break;
            case (int)ProtocolType.Reconnect:
                Log.Info("reconnect success");
                delivery.OnReconnectServer(code);
                break;
            default:
                break;
        }
    }

    private void CallMessageRecieve(string moudle, string funcName, ByteBuffer? buffer)
    {
        // Looked up for every message, so that Lua may replace the function at any time.
        var path = ReferenceEquals(moudle, protocolManager) && ReferenceEquals(funcName, protocolRecieve)
            ? MessageFunctionPath
            : moudle + "." + funcName;
        delivery.CallMessageFunction(path, buffer);
    }

    private SocketClient Client() =>
        socketClient ?? throw new InvalidOperationException("CNetworkManager.Init has not been called: there is no socket client yet.");
}
