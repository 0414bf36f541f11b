namespace Lanternfall.Lua;

/// <summary>Where the Lua logging table and <c>print</c> send their lines; set by the host through <see cref="LuaStateOptions"/>.</summary>
public interface ILuaLogSink
{
    void Write(LuaLogLevel level, string message);
}
