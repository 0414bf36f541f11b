using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>
/// The engine log. Sinks see each message at once on the logging thread; the <see cref="MessageReceived"/>
/// event always fires on the main thread, so handlers may touch scene objects and Lua. Messages logged on
/// other threads wait in a queue until the next frame.
/// </summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static readonly List<ILogSink> Sinks = [];
    private static readonly ConcurrentQueue<(string Message, string StackTrace, LogType Type)> Pending = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;
    private static bool dispatching;

    /// <summary>Raised on the main thread for every message, with the stack trace of the caller.</summary>
    public static event LogMessageHandler? MessageReceived;

    public static void Info(string message) => Write(LogType.Info, message);

    public static void Warning(string message) => Write(LogType.Warning, message);

    public static void Error(string message) => Write(LogType.Error, message);

    /// <summary>Logs an exception as an error: its message first, then its type and stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Error, exception.Message, exception.ToString());
    }

    public static void Write(LogType type, string message) => Write(type, message, null);

    public static void AddSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Makes the calling thread the one on which <see cref="MessageReceived"/> fires.</summary>
    internal static void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raises the message event for messages that other threads logged since the last frame.</summary>
    internal static void DispatchPending()
    {
        while (Pending.TryDequeue(out var item))
        {
            Raise(item.Message, item.StackTrace, item.Type);
        }
    }

    internal static void ResetForTests()
    {
        lock (SinkLock)
        {
            Sinks.Clear();
        }

        Pending.Clear();
        MessageReceived = null;
        BindMainThread();
    }

    private static void Write(LogType type, string message, string? stackTrace)
    {
        message ??= string.Empty;
        lock (SinkLock)
        {
            foreach (var sink in Sinks)
            {
                sink.Write(type, message);
            }
        }

        if (MessageReceived is null)
        {
            return;
        }

        // Walking the stack is costly, so only do it when somebody listens.
        stackTrace ??= new StackTrace(2, true).ToString();
        if (Environment.CurrentManagedThreadId == mainThreadId && !dispatching)
        {
            Raise(message, stackTrace, type);
        }
        else
        {
            Pending.Enqueue((message, stackTrace, type));
        }
    }

    private static void Raise(string message, string stackTrace, LogType type)
    {
        // A handler that logs would recurse; its messages wait for the next dispatch instead.
        dispatching = true;
        try
        {
            MessageReceived?.Invoke(message, stackTrace, type);
        }
        catch (Exception e)
        {
            Pending.Enqueue(($"log handler failed: {e.Message}", e.ToString(), LogType.Error));
        }
        finally
        {
            dispatching = false;
        }
    }
}
