namespace Lanternfall.Lua;

/// <summary>
/// A Lua name of a registered class as the registration gave it: its kind, whether a field can be assigned,
/// its ways to be called (one per overload by count; a field's is its getter) and whether it runs on the
/// fast call path.
/// </summary>
public sealed record LuaMemberRecord(LuaMemberRecordKind Kind, string Name, bool Writable, IReadOnlyList<LuaSignatureRecord> Signatures, bool Fast)
{
    /// <summary>For a writable field: its setter's way to be called (its one parameter is the value).</summary>
    public LuaSignatureRecord? Setter { get; init; }
}
