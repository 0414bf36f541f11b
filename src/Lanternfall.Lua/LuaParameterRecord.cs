namespace Lanternfall.Lua;

/// <summary>
/// One Lua argument of a typed entry. <see cref="Type"/> is in Lua's words ("integer", "string?", "function"),
/// or "@" and a C# type name for classes, structs and enumerations, with "?" when nil is allowed and "[]" for
/// a table of them. <see cref="Default"/> is the Lua text of the value used when the argument is absent.
/// </summary>
public sealed record LuaParameterRecord(string Name, string Type, string? Default)
{
    /// <summary>The trailing values, gathered (<c>...</c>).</summary>
    public bool Gathers => Name.StartsWith("...", StringComparison.Ordinal);
}
