using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Connects the binding layer to the engine: a destroyed engine object is dead for scripts (pushed as nil,
/// <c>IsNull(obj)</c> true, its members raise "attempt to index NAME on a nil value"), and Lua's print and
/// logging table write to the engine log; every engine object class compares with its own equality.
/// </summary>
public sealed class EngineLuaHooks : ILuaLogSink
{
    private static readonly EngineLuaHooks Sink = new();

    private EngineLuaHooks()
    {
    }

    /// <summary>The options every Lua state of the system is created with.</summary>
    public static LuaStateOptions Options { get; } = new()
    {
        IsDestroyed = static o => o is EngineObject { IsDestroyed: true },
        HasEquality = static t => typeof(EngineObject).IsAssignableFrom(t),
        LogSink = Sink,
    };

    public void Write(LuaLogLevel level, string message)
    {
        switch (level)
        {
            case LuaLogLevel.Error:
                Log.Error(message);
                break;
            case LuaLogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Info(message);
                break;
        }
    }
}
