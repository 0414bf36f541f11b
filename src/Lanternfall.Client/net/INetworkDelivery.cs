namespace Lanternfall.Client.Net;

/// <summary>
/// Where the network manager's drain delivers events on the main thread: the Lua host's forwarders and the
/// Lua message function. The running system uses <see cref="LuaNetworkDelivery"/>; tests record instead.
/// </summary>
internal interface INetworkDelivery
{
    /// <summary>Calls the global Lua function at the dotted <paramref name="path"/> with the message, if it exists.</summary>
    void CallMessageFunction(string path, ByteBuffer? buffer);

    void OnConnectServer(int netState);

    void OnDisconnectServer(int netState);

    void OnUserDisconnectServer(int netState);

    void OnReconnectServer(int netState);

    void OnConnectException(string reason);
}
