namespace Lanternfall.Lua;

/// <summary>An argument of a member registered for the fast call path.</summary>
public enum LuaFastArg
{
    /// <summary>A Lua number: read with CheckInt, CheckNumber, CheckFloat, CheckLong.</summary>
    Number,

    /// <summary>A Lua boolean: read with CheckBool.</summary>
    Boolean,
}
