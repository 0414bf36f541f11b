namespace Lanternfall.Client.Net;

/// <summary>Where one connection of the socket client stands.</summary>
internal enum SocketConnectionState
{
    Connecting,
    Connected,
    Failed,
    Closed,
}
