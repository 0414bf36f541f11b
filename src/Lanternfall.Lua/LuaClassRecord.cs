namespace Lanternfall.Lua;

/// <summary>
/// A registered class, library or enumeration as scripts see it: its Lua name, the C# type behind it (null
/// for a library of functions; the enumeration for an enumeration table), its base class's Lua name, its
/// members in registration order and its constants.
/// </summary>
public sealed record LuaClassRecord(
    string Name, Type? Type, bool IsEnumeration, bool IsGlobal, string? BaseName, bool HasEquality,
    IReadOnlyList<LuaMemberRecord> Members, IReadOnlyList<KeyValuePair<string, double>> Constants)
{
    /// <summary>A class whose objects scripts hold (not a table of functions and constants only).</summary>
    public bool HasObjects => Type is not null && !IsEnumeration;
}
