using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>
/// The engine log. Sinks see each message at once on the logging thread; the <see cref="MessageReceived"/>
/// event always fires on the main thread, so handlers may touch scene objects and Lua. Messages logged on
/// other threads wait in a queue until the next frame.
/// </summary>
public static class Log
{
    /// <summary>Raised on the main thread for every message, with the stack trace of the caller.</summary>
    public static event LogMessageHandler? MessageReceived
    {
        add
        {
            var s = S;
            lock (s.SinkLock)
            {
                s.MessageReceived += value;
            }
        }

        remove
        {
            var s = S;
            lock (s.SinkLock)
            {
                s.MessageReceived -= value;
            }
        }
    }

    private static LogState S => EngineContext.Current.Log;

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
        var s = S;
        lock (s.SinkLock)
        {
            s.Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        var s = S;
        lock (s.SinkLock)
        {
            s.Sinks.Remove(sink);
        }
    }

    /// <summary>Makes the calling thread the one on which <see cref="MessageReceived"/> fires.</summary>
    internal static void BindMainThread() => S.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raises the message event for messages that other threads logged since the last frame.</summary>
    internal static void DispatchPending() => DispatchPending(S);

    internal static void DispatchPending(LogState s)
    {
        while (s.Pending.TryDequeue(out var item))
        {
            Raise(s, item.Message, item.StackTrace, item.Type);
        }
    }

    /// <summary>Gives the current engine run a log of its own, with no sinks or handlers, bound to the calling thread.</summary>
    internal static void ResetForTests() => EngineContext.Current.Log = new LogState();

    /// <summary>
    /// The log of the current run, for work that leaves the main thread: taken when the work starts, it writes
    /// into that run's log from any thread, where <see cref="Info"/> and friends would find no run.
    /// </summary>
    public static RunLog ForCurrentRun() => new(S);

    private static void Write(LogType type, string message, string? stackTrace) => Write(S, type, message, stackTrace, 3);

    // skipFrames: the frames of the log itself above the caller, so that a trace starts where the logging call is.
    internal static void Write(LogState s, LogType type, string message, string? stackTrace, int skipFrames)
    {
        message ??= string.Empty;
        lock (s.SinkLock)
        {
            foreach (var sink in s.Sinks)
            {
                sink.Write(type, message);
            }
        }

        if (s.MessageReceived is null)
        {
            return;
        }

        // Walking the stack is costly, so only do it when somebody listens.
        stackTrace ??= new StackTrace(skipFrames, true).ToString();
        if (Environment.CurrentManagedThreadId == s.MainThreadId && !s.Dispatching)
        {
            Raise(s, message, stackTrace, type);
        }
        else
        {
            s.Pending.Enqueue((message, stackTrace, type));
        }
    }

    private static void Raise(LogState s, string message, string stackTrace, LogType type)
    {
        // A handler that logs would recurse; its messages wait for the next dispatch instead.
        s.Dispatching = true;
        try
        {
            s.MessageReceived?.Invoke(message, stackTrace, type);
        }
        catch (Exception e)
        {
            s.Pending.Enqueue(($"log handler failed: {e.Message}", e.ToString(), LogType.Error));
        }
        finally
        {
            s.Dispatching = false;
        }
    }
}
