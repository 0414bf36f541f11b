using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Connects the binding layer to the engine: a destroyed engine object is dead for scripts (pushed as nil,
/// <c>IsNull(obj)</c> true, its members raise "attempt to index NAME on a nil value"), and Lua's print and
/// logging table write to the engine log.
/// </summary>
public sealed class EngineLuaHooks : ILuaLogSink
{
    private static readonly EngineLuaHooks Sink = new();

    private EngineLuaHooks()
    {
    }

    public static void Install()
    {
        LuaHooks.IsDestroyed = static o => o is EngineObject { IsDestroyed: true };
        LuaHooks.LogSink = Sink;
    }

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
