namespace Lanternfall.Lua;

/// <summary>
/// What the binding layer needs from the program that hosts it, set once at start-up. The layer itself knows
/// no engine: the host tells it which objects count as destroyed and where log lines go.
/// </summary>
public static class LuaHooks
{
    private static Func<object, bool> isDestroyed = static _ => false;

    /// <summary>
    /// True for an object that still exists in C# but is dead for scripts (a destroyed engine object). Such
    /// objects are pushed to Lua as nil, their members raise "attempt to index NAME on a nil value", and the
    /// global <c>IsNull(obj)</c> is true for them.
    /// </summary>
    public static Func<object, bool> IsDestroyed
    {
        get => isDestroyed;
        set => isDestroyed = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Receives Lua's <c>print</c> and the logging table's lines; standard output and error when unset.</summary>
    public static ILuaLogSink? LogSink { get; set; }

    internal static void Write(LuaLogLevel level, string message)
    {
        var sink = LogSink;
        if (sink is not null)
        {
            sink.Write(level, message);
            return;
        }

        (level == LuaLogLevel.Info ? Console.Out : Console.Error).WriteLine(message);
    }
}
