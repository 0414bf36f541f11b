using System.Globalization;
using System.Text;
using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// An error the error screen shows: its message, the Lua traceback split into frames (or the managed stack of
/// an exception that did not come from Lua), the log lines that came before it, and how often it happened.
/// </summary>
public sealed class ErrorReport
{
    private const string TracebackHeader = "stack traceback:";

    // The engine logs an exception with its message, and with its ToString() (type name first) as the stack.
    private static readonly string LuaExceptionPrefix = typeof(LuaException).FullName + ":";

    internal ErrorReport(string kind, string message, string traceback, IReadOnlyList<LuaTraceFrame> frames, IReadOnlyList<string> logTail)
    {
        Kind = kind;
        Message = message;
        Traceback = traceback;
        Frames = frames;
        LogTail = logTail;
        Key = message + "\n" + traceback;
    }

    /// <summary>"Lua error", "Lua syntax error" or the type name of a managed exception.</summary>
    public string Kind { get; }

    /// <summary>The error text, e.g. "/game/lua/framework/luaMain.lua:12: attempt to call a nil value".</summary>
    public string Message { get; }

    /// <summary>The traceback as Lua (or .NET) wrote it; empty when there is none (a syntax error).</summary>
    public string Traceback { get; }

    public IReadOnlyList<LuaTraceFrame> Frames { get; }

    /// <summary>The last log lines before the error, oldest first.</summary>
    public IReadOnlyList<string> LogTail { get; }

    /// <summary>How many times this same error (same text, same traceback) happened.</summary>
    public int Count { get; internal set; } = 1;

    /// <summary>What makes two reports the same error.</summary>
    internal string Key { get; }

    /// <summary>
    /// The report for an error the engine logged with an exception's stack (a callback that threw), or for an
    /// error message holding a Lua traceback; null for any other error message.
    /// </summary>
    public static ErrorReport? FromLog(string message, string stackTrace, IReadOnlyList<string> logTail)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(stackTrace);
        if (stackTrace.StartsWith(LuaExceptionPrefix, StringComparison.Ordinal))
        {
            // A LuaException's message is the Lua message, a line feed and Lua's traceback.
            var at = message.LastIndexOf("\n" + TracebackHeader, StringComparison.Ordinal);
            return at < 0
                ? ForLua("Lua error", message, string.Empty, logTail)
                : ForLua("Lua error", message[..at], message[(at + 1)..], logTail);
        }

        // An exception: its ToString() starts "Type: message" and its frames are lines starting "   at ".
        var colon = stackTrace.IndexOf(':', StringComparison.Ordinal);
        var space = stackTrace.IndexOf(' ', StringComparison.Ordinal);
        if (colon <= 0 || (space >= 0 && space < colon) || stackTrace.StartsWith("   at ", StringComparison.Ordinal))
        {
            // A plain message: Lua code that caught its own error (a beat handler, a coroutine of the support
            // scripts) logs it with Lua's traceback, and that is still an error raised in a callback.
            var traceback = message.LastIndexOf("\n" + TracebackHeader, StringComparison.Ordinal);
            return traceback < 0 ? null : ForLua("Lua error", message[..traceback], message[(traceback + 1)..], logTail);
        }

        var kind = stackTrace[..colon];
        var frames = new List<LuaTraceFrame>();
        foreach (var raw in stackTrace.Split('\n'))
        {
            var line = raw.TrimEnd('\r').Trim();
            if (line.StartsWith("at ", StringComparison.Ordinal))
            {
                frames.Add(ManagedFrame(line[3..]));
            }
        }

        return new ErrorReport(kind, message, stackTrace, frames, logTail);
    }

    /// <summary>A Lua error from its message and traceback ("stack traceback:" and one tab-led line per frame).</summary>
    public static ErrorReport ForLua(string kind, string message, string traceback, IReadOnlyList<string> logTail)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(traceback);
        var frames = new List<LuaTraceFrame>();
        foreach (var raw in traceback.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line == TracebackHeader)
            {
                continue;
            }

            frames.Add(LuaFrame(line));
        }

        return new ErrorReport(kind, message, traceback, frames, logTail);
    }

    /// <summary>The same report with the log lines before it.</summary>
    internal ErrorReport WithLogTail(IReadOnlyList<string> logTail) => new(Kind, Message, Traceback, Frames, logTail) { Count = Count };

    /// <summary>The whole report as plain text, for the clipboard.</summary>
    public string ToText()
    {
        var b = new StringBuilder();
        b.Append(Kind);
        if (Count > 1)
        {
            b.Append(CultureInfo.InvariantCulture, $" (x{Count})");
        }

        b.Append('\n').Append(Message).Append('\n');
        if (Frames.Count > 0)
        {
            b.Append('\n').Append(TracebackHeader).Append('\n');
            foreach (var f in Frames)
            {
                b.Append("  ").Append(f.ToString()).Append('\n');
            }
        }

        if (LogTail.Count > 0)
        {
            b.Append("\nlog:\n");
            foreach (var l in LogTail)
            {
                b.Append("  ").Append(l).Append('\n');
            }
        }

        return b.ToString();
    }

    // "file.lua:12: in function 'f'", "[C]: in function 'error'", "[string "chunk"]:3: in main chunk".
    private static LuaTraceFrame LuaFrame(string line)
    {
        var end = line.IndexOf(": ", StringComparison.Ordinal);
        if (end < 0)
        {
            return new LuaTraceFrame(line, 0, string.Empty);
        }

        var where = line[..end];
        var what = line[(end + 2)..];
        var colon = where.LastIndexOf(':');
        if (colon > 0 && int.TryParse(where.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return new LuaTraceFrame(where[..colon], number, what);
        }

        return new LuaTraceFrame(where, 0, what);
    }

    // "Type.Method(args) in /src/File.cs:line 42", or without the file part.
    private static LuaTraceFrame ManagedFrame(string text)
    {
        var inAt = text.LastIndexOf(" in ", StringComparison.Ordinal);
        if (inAt < 0)
        {
            return new LuaTraceFrame(string.Empty, 0, text);
        }

        var location = text[(inAt + 4)..];
        var lineAt = location.LastIndexOf(":line ", StringComparison.Ordinal);
        if (lineAt > 0 && int.TryParse(location.AsSpan(lineAt + 6), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return new LuaTraceFrame(location[..lineAt], number, text[..inAt]);
        }

        return new LuaTraceFrame(location, 0, text[..inAt]);
    }
}
