namespace Lanternfall.Client.Net;

/// <summary>
/// Codes of the network events that report a change of the connection's state. The code 0, which has no
/// member, is a received message.
/// </summary>
public enum ProtocolType
{
    Connect = 101,
    Exception = 102,
    ConnectFailed = 103,
    Reconnect = 104,
    UserDisconnect = 105,
}
