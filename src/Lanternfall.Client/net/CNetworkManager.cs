using System.Diagnostics;
using Lanternfall.Engine;

namespace Lanternfall.Client.Net;

/// <summary>
/// The Lua game's way to the server connection, and where the socket client's I/O threads hand over to the
/// main thread: they put events on a locked queue, and <see cref="Update"/>, once per frame after the Lua
/// tick, takes them out one at a time and delivers each to Lua with no lock held.
/// </summary>
/// <remarks>
/// The queue is bounded in bytes: while it holds more than <see cref="QueueLimitBytes"/> the socket client
/// stops reading, and reading starts again once the drain has brought it down to half of that. A drain
/// delivers only the events that were queued when it began, so a server that floods the connection cannot
/// keep one frame's drain going for ever; what arrives meanwhile waits for the next frame. A drain also stops
/// once it has run for <see cref="DeliveryBudget"/> (at least one event is delivered): a flood of small
/// frames, each a call into Lua, would otherwise take the whole frame; the rest waits for the next frame,
/// and the queue stays bounded because the socket client does not read while it is full.
/// </remarks>
public sealed class CNetworkManager : INetworkEventSink
{
    /// <summary>The Lua table that receives messages.</summary>
    public const string protocolManager = "ProtocolManager";

    /// <summary>The function of <see cref="protocolManager"/> that receives messages.</summary>
    public const string protocolRecieve = "recieve";

    /// <summary>The lock of the event queues. The socket client takes it while holding its connection lock.</summary>
    public static readonly object lockObject = new();

    /// <summary>The queue's bound when the settings name none.</summary>
    public const long DefaultQueueLimitBytes = 8L * 1024 * 1024;

    /// <summary>The packaged setting that bounds the queue, in bytes.</summary>
    public const string QueueLimitSetting = "NetQueueLimitBytes";

    /// <summary>The drain's time budget per frame when the settings name none, in milliseconds.</summary>
    public const long DefaultDeliveryBudgetMilliseconds = 4;

    /// <summary>The packaged setting of the drain's time budget per frame, in whole milliseconds.</summary>
    public const string DeliveryBudgetSetting = "NetDeliveryBudgetMilliseconds";

    /// <summary>The packaged setting of the connect time-out, in seconds.</summary>
    public const string ConnectTimeoutSetting = "NetConnectTimeoutSeconds";

    /// <summary>The longest connect time-out the setting may give, a day (timers take no more than about 24 days).</summary>
    public const long MaxConnectTimeoutSeconds = 86400;

    /// <summary>What an event costs beside its payload: the buffer object, its array header and the queue entry.</summary>
    internal const int EventOverheadBytes = 96;

    private const string MessageFunctionPath = protocolManager + "." + protocolRecieve;

    private static CNetworkManager? _instance;

    private readonly Queue<(int Code, ByteBuffer? Payload, int Cost)> events = new();
    private readonly INetworkDelivery delivery;
    private SocketClient? socketClient;
    private long queuedBytes;
    private long queueLimitBytes = DefaultQueueLimitBytes;
    private long deliveryBudgetTicks = Ticks(TimeSpan.FromMilliseconds(DefaultDeliveryBudgetMilliseconds));
    private Action? resumeReading;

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

    /// <summary>
    /// The most bytes of events (payloads and their bookkeeping) the queue takes before the socket client
    /// stops reading. At least one read's worth always gets in.
    /// </summary>
    public long QueueLimitBytes
    {
        get => Interlocked.Read(ref queueLimitBytes);
        set => Interlocked.Exchange(ref queueLimitBytes, Math.Max(1, value));
    }

    /// <summary>How long one <see cref="Update"/> may deliver before the rest waits for the next frame; main thread only.</summary>
    public TimeSpan DeliveryBudget
    {
        get => Stopwatch.GetElapsedTime(0, deliveryBudgetTicks);
        set => deliveryBudgetTicks = Math.Max(1, Ticks(value));
    }

    /// <summary>The bytes the queue holds now (payloads and their bookkeeping).</summary>
    internal long QueuedBytes
    {
        get
        {
            lock (lockObject)
            {
                return queuedBytes;
            }
        }
    }

    /// <summary>
    /// Creates the socket client, with the queue bound and the connect time-out of the packaged settings. A
    /// second call closes the old client's connection and starts afresh.
    /// </summary>
    public void Init()
    {
        // A discarded client left connected would keep filling the queue from a connection nobody owns.
        socketClient?.OnRemove();
        QueueLimitBytes = Setting(QueueLimitSetting, DefaultQueueLimitBytes, long.MaxValue);
        DeliveryBudget = TimeSpan.FromMilliseconds(Setting(DeliveryBudgetSetting, DefaultDeliveryBudgetMilliseconds, 1000));
        socketClient = new SocketClient(this)
        {
            ConnectTimeout = TimeSpan.FromSeconds(Setting(ConnectTimeoutSetting, (long)SocketClient.DefaultConnectTimeout.TotalSeconds, MaxConnectTimeoutSeconds)),
        };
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
        if (body.Length > ByteBuffer.MaxLength)
        {
            // WriteLength below refuses it with its own text; say what the limit is.
            Log.Error("a message body holds at most 536,870,911 bytes (the frame's length code); this one has " + body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // The socket client copies the frame into its send block and closes it, which gives the room back to the pool.
        ByteBuffer.LengthCodeWidth(body.Length);
        var frame = new ByteBuffer();
        frame.WriteLength(body.Length);
        frame.WriteRawBytesWithoutLen(body);
        client.SendMessage(frame);
    }

    public void CloseConnect() => Client().Close();

    public bool IsConnected() => Client().IsConnected();

    /// <summary>Appends an event; called by the socket client's I/O threads and by Lua.</summary>
    public void AddEvent(int eventId, ByteBuffer? byteBuffer)
    {
        var cost = EventOverheadBytes + (byteBuffer?.HeldBytes ?? 0);
        lock (lockObject)
        {
            events.Enqueue((eventId, byteBuffer, cost));
            queuedBytes += cost;
        }
    }

    /// <summary>Holds the socket client's reading while the queue is over its bound (see the remarks).</summary>
    bool INetworkEventSink.HoldReadingWhileFull(Action resume)
    {
        lock (lockObject)
        {
            if (queuedBytes <= QueueLimitBytes)
            {
                return false;
            }

            resumeReading = resume;
            return true;
        }
    }

    /// <summary>
    /// Delivers, in order, the events that were queued when it began; events added while it runs (by Lua or
    /// by the socket client) wait for the next call, and so do those left when <see cref="DeliveryBudget"/>
    /// has run out. A Lua error propagates; the events behind the failed one stay queued for the next call.
    /// </summary>
    public void Update()
    {
        var start = Stopwatch.GetTimestamp();
        int count;
        lock (lockObject)
        {
            count = events.Count;
        }

        for (var i = 0; i < count; i++)
        {
            (int Code, ByteBuffer? Payload, int Cost) item;
            Action? resume = null;
            lock (lockObject)
            {
                if (!events.TryDequeue(out item))
                {
                    return;
                }

                queuedBytes -= item.Cost;
                if (resumeReading is not null && queuedBytes <= QueueLimitBytes / 2)
                {
                    resume = resumeReading;
                    resumeReading = null;
                }
            }

            resume?.Invoke();
            Dispatch(item.Code, item.Payload);
            if (Stopwatch.GetTimestamp() - start >= deliveryBudgetTicks)
            {
                return;
            }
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

    /// <summary>The failure text of an event, or an error that names the event whose payload could not be read.</summary>
    private static string DecodeFailure(int code, ByteBuffer? payload)
    {
        try
        {
            return FailureText(payload);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ObjectDisposedException)
        {
            throw new InvalidDataException(
                "network event " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + (ProtocolType)code
                + "): its payload holds no failure text written with WriteUTF: " + e.Message,
                e);
        }
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>A whole-number packaged setting; absent or unreadable gives <paramref name="fallback"/> (logged).</summary>
    private static long Setting(string key, long fallback, long most)
    {
        var text = Boot.CGameUtil.getStringFromMetaData(key);
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) && value > 0 && value <= most)
        {
            return value;
        }

        Log.Error("setting " + key + " must be a positive whole number" + (most < long.MaxValue ? " up to " + most.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty) + ", got '" + text + "'; using " + fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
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
                delivery.OnConnectException(DecodeFailure(code, payload));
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
