using System.Collections.Concurrent;

namespace Lanternfall.Engine;

/// <summary>The sinks, the message handlers and the main thread of the log; <see cref="Log"/> keeps them.</summary>
internal sealed class LogState
{
    public readonly Lock SinkLock = new();
    public readonly List<ILogSink> Sinks = [];
    public readonly ConcurrentQueue<(string Message, string StackTrace, LogType Type)> Pending = new();
    public int MainThreadId = Environment.CurrentManagedThreadId;
    public bool Dispatching;
    public LogMessageHandler? MessageReceived;
}
