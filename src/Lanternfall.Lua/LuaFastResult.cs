namespace Lanternfall.Lua;

/// <summary>The result of a member registered for the fast call path.</summary>
public enum LuaFastResult
{
    None,

    /// <summary>Pushed with Push(int), Push(double), Push(long) (exact values only).</summary>
    Number,

    /// <summary>Pushed with Push(bool).</summary>
    Boolean,
}
