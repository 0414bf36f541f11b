/*
 * Registers itself as an engine log sink from construction until Dispose, keeping lines in a
 * concurrent queue so that other threads can log while a test reads.
 */
using System.Collections.Concurrent;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Net;

/// <summary>Collects the engine log while a test runs.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogType Type, string Message)> lines = new();

    public LogCapture()
    {
        EngineLoop.Prepare();
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogType Type, string Message)> Lines => lines.ToArray();

    public void Write(LogType type, string message) => lines.Enqueue((type, message));

    /// <summary>
    /// Matches the type and the whole message exactly; part of a message is not enough.
    /// </summary>
    public bool Contains(LogType type, string message) => lines.Any(l => l.Type == type && l.Message == message);

    public void Dispose() => Log.RemoveSink(this);
}
