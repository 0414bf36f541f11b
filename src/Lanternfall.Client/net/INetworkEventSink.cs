namespace Lanternfall.Client.Net;

/// <summary>
/// Where the socket client puts its events. Called on I/O threads, so an implementation must be thread-safe
/// and must not call back into the socket client.
/// </summary>
public interface INetworkEventSink
{
    void AddEvent(int eventId, ByteBuffer? byteBuffer);
}
