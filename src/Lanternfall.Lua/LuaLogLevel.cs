/*
 * Severities of log lines; without a sink, all but Info go to standard error.
 */
namespace Lanternfall.Lua;

public enum LuaLogLevel
{
    Info,
    Warning,
    Error,
}
