using Lanternfall.Client.Net;

namespace Lanternfall.Client.Tests.Net;

/// <summary>Records what the network manager's drain delivers, in order, in place of the Lua host.</summary>
internal sealed class RecordingDelivery : INetworkDelivery
{
    public List<string> Calls { get; } = [];

    public List<ByteBuffer?> Messages { get; } = [];

    /// <summary>Runs inside the message call, as Lua code in ProtocolManager.recieve would.</summary>
    public Action<ByteBuffer?>? OnMessage { get; set; }

    /// <summary>Thrown by the next delivery of a connect event, as a failing Lua function would.</summary>
    public Exception? FailNextConnect { get; set; }

    /// <summary>When set, messages are only counted (a flood would make the call list huge).</summary>
    public bool CountMessagesOnly { get; set; }

    public long MessageCount { get; private set; }

    public void CallMessageFunction(string path, ByteBuffer? buffer)
    {
        MessageCount++;
        if (CountMessagesOnly)
        {
            OnMessage?.Invoke(buffer);
            return;
        }

        Calls.Add($"{path}({(buffer is null ? "nil" : Convert.ToHexString(buffer.ToBytes()))})");
        Messages.Add(buffer);
        OnMessage?.Invoke(buffer);
    }

    public void OnConnectServer(int netState)
    {
        Calls.Add($"onConnectServer({netState})");
        if (FailNextConnect is { } e)
        {
            FailNextConnect = null;
            throw e;
        }
    }

    public void OnDisconnectServer(int netState) => Calls.Add($"onDisconnectServer({netState})");

    public void OnUserDisconnectServer(int netState) => Calls.Add($"onUserDisconnectServer({netState})");

    public void OnReconnectServer(int netState) => Calls.Add($"OnReconnectServer({netState})");

    public void OnConnectException(string reason) => Calls.Add($"OnConnectException({reason})");
}
