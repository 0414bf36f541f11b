using System.Text;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

// Managed strings of the Lua strings that members receive, so that a call with a string argument allocates
// nothing when the string was seen before.
public sealed unsafe partial class LuaState
{
    private const int StringCacheSlots = 512;
    private const int MaxCachedStringBytes = 96;

    // By the Lua string's address. Lua strings are interned and never change, but a collected string's
    // address may be reused by another one, so the bytes are compared at every hit.
    private readonly CachedString[] strings = new CachedString[StringCacheSlots];

    /// <summary>The string at idx, which must be a Lua string.</summary>
    internal string StringAt(IntPtr l, int idx)
    {
        nuint len;
        var p = lua_tostringdata(l, idx, &len);
        return StringOf(p, checked((int)len));
    }

    internal string StringOf(byte* p, int length)
    {
        var bytes = new ReadOnlySpan<byte>(p, length);
        if (length > MaxCachedStringBytes)
        {
            return Encoding.UTF8.GetString(bytes);
        }

        ref var slot = ref strings[(int)(((nuint)p >> 3) * 0x9E3779B1u >> 7) & (StringCacheSlots - 1)];
        if (slot.Address == (nint)p && slot.Bytes is { } known && bytes.SequenceEqual(known))
        {
            return slot.Value!;
        }

        var value = Encoding.UTF8.GetString(bytes);
        slot = new CachedString((nint)p, bytes.ToArray(), value);
        return value;
    }

    private readonly record struct CachedString(nint Address, byte[]? Bytes, string? Value);
}
