namespace Lanternfall.Client.Net;

/// <summary>
/// Where the socket client puts its events. Called on I/O threads, so an implementation must be thread-safe
/// and must not call back into the socket client.
/// </summary>
public interface INetworkEventSink
{
    void AddEvent(int eventId, ByteBuffer? byteBuffer);

    /// <summary>
    /// Asked before each read of the connection. True when the queue holds more than it should: the socket
    /// client then stops reading, and the sink calls <paramref name="resume"/> once (from any thread) when the
    /// queue has drained. A sink without a bound never holds.
    /// </summary>
    bool HoldReadingWhileFull(Action resume) => false;
}
