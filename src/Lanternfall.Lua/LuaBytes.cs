namespace Lanternfall.Lua;

/// <summary>
/// A byte string or nil, as a typed registration's argument or result: nil reads as <see cref="IsNil"/>, a
/// string as its bytes, without copying them.
/// </summary>
public readonly ref struct LuaBytes
{
    private readonly bool present;

    public LuaBytes(ReadOnlySpan<byte> bytes)
    {
        Span = bytes;
        present = true;
    }

    /// <summary>Nil, which is also the default value.</summary>
    public bool IsNil => !present;

    public ReadOnlySpan<byte> Span { get; }

    public static LuaBytes Nil => default;
}
