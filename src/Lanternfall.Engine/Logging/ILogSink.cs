namespace Lanternfall.Engine;

/// <summary>
/// Receives every log message synchronously, on whatever thread logged it. Sinks are called under the log's
/// lock, so an implementation needs no locking of its own but must be quick and must not log.
/// </summary>
public interface ILogSink
{
    void Write(LogType type, string message);
}
