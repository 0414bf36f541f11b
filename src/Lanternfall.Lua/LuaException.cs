namespace Lanternfall.Lua;

/// <summary>
/// A Lua error raised in a call made from C#: the Lua error text and the Lua traceback at the point of the
/// error. <see cref="Exception.Message"/> holds both, so a log of the exception shows where it happened.
/// </summary>
public sealed class LuaException : Exception
{
    public LuaException(string luaMessage, string luaTraceback)
        : base(string.IsNullOrEmpty(luaTraceback) ? luaMessage : luaMessage + "\n" + luaTraceback)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The error value as Lua shows it, for example "main.lua:3: attempt to call a nil value".</summary>
    public string LuaMessage { get; }

    /// <summary>Lua's "stack traceback:" text, or empty for errors raised before any Lua code ran (syntax errors).</summary>
    public string LuaTraceback { get; }
}
