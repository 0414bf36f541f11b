/*
 * Gives managed code direct access to LuaJIT's C functions, plus helpers that carry C# text and
 * bytes over Lua's stack. The class keeps no state of its own: everything hangs off the L pointer,
 * which comes from luaL_newstate and must not be used after lua_close. Values travel through the
 * stack of L, so a caller pushes operands, makes the call, reads the results by index and pops
 * them. Text crosses as UTF-8, with an explicit length for values and a terminating zero byte for
 * field names.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanternfall.Lua.Native;

/// <summary>
/// The Lua 5.1 C API as LuaJIT exports it. Only blittable parameters, so no marshalling stubs are generated.
/// Calls marked <see cref="SuppressGCTransitionAttribute"/> never allocate, never run Lua code and never call
/// back into managed code; everything that may allocate (and so run a GC step, which may run __gc handlers)
/// keeps the normal transition.
/// </summary>
internal static unsafe class LuaApi
{
    /// <summary>The name the resolver maps to the LuaJIT handle opened with global symbol resolution.</summary>
    public const string Library = "lanternfall-luajit";

    /// <summary>
    /// Pseudo-indices: they are accepted where a stack index is, but name the registry, environment
    /// and globals tables, which occupy no stack slot.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    /// <summary>
    /// LUA_TNONE is what lua_type returns for an index beyond the top, which differs from a slot
    /// holding nil.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    /// <summary>LuaJIT's own type code for FFI cdata (boxed 64-bit integers among them).</summary>
    public const int LUA_TCDATA = 10;

    /// <summary>
    /// Status codes of lua_pcall and luaL_loadbuffer. On any nonzero result of these two, a single
    /// error value is left on the stack for the caller to read and pop.
    /// </summary>
    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    /// <summary>
    /// luaL_ref returns LUA_REFNIL for a nil value and stores nothing. luaL_unref ignores negative
    /// references, so either constant can be passed to it.
    /// </summary>
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;

    /// <summary>
    /// Upvalues are numbered from 1 and lie just below the globals index: UpvalueIndex(1) is -10002
    /// - 1 = -10003.
    /// </summary>
    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    // State
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_newstate();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(IntPtr L);

    /// <summary>
    /// With LUA_GCCOUNT the result is the memory in use in kilobytes; LUA_GCCOLLECT runs a full
    /// cycle, and so can run __gc handlers.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr L, int what, int data);

    // Stack
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    /// <summary>
    /// A negative idx counts from the top, which lua_pop relies on: popping 2 of 5 values passes
    /// -3, so slot 3 becomes the new top.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_remove(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_insert(IntPtr L, int idx);

    /// <summary>
    /// The push functions don't grow the stack, so room for many values has to be reserved here
    /// first. Returns 0 when the stack can't grow by size slots.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int size);

    // Access
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int idx);

    /// <summary>
    /// Returns 0 for a value that is neither a number nor a numeric string, so only lua_type tells
    /// that case from a real 0.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumber(IntPtr L, int idx);

    /// <summary>
    /// Follows Lua's truth rule: only nil, false and an absent value give 0, while the number 0 and
    /// the empty string give 1.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int idx);

    /// <summary>May convert a number in place into a new string, so it allocates.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    /// <summary>lua_tolstring for a value already known to be a string: it converts nothing, so it allocates nothing.</summary>
    [DllImport(Library, EntryPoint = "lua_tolstring", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern byte* lua_tostringdata(IntPtr L, int idx, nuint* len);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern nuint lua_objlen(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_topointer(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int a, int b);

    // Push
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, void* p);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>
    /// Pops n values from the stack and binds them to the closure as upvalues, which fn reads
    /// through UpvalueIndex(1) to UpvalueIndex(n).
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    // Tables
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_gettable(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_getfield(IntPtr L, int idx, byte* k);

    /// <summary>
    /// Replaces the key on top with the value found, ignoring __index. That is why it can skip the
    /// GC transition while lua_gettable, which may run a metamethod, can't.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rawget(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rawgeti(IntPtr L, int idx, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_newuserdata(IntPtr L, nuint size);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop the metatable only after a nonzero result.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_settable(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_setfield(IntPtr L, int idx, byte* k);

    /// <summary>
    /// Pops both key and value. It runs no metamethod, but a new key may make the table grow, hence
    /// the normal transition.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int idx, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int idx);

    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// Start with nil, and between steps pop only the value so that the key stays for the next
    /// call.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int idx);

    // Calls
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);

    /// <summary>
    /// Compiles without running: on success the chunk is pushed as a function for lua_pcall. The
    /// name must end in a zero byte, while buff is bounded by size.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint size, byte* name);

    // References
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int t);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int t, int @ref);

    // Helpers over the raw API
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    public static void PushString(IntPtr L, string? s)
    {
        if (s is null)
        {
            lua_pushnil(L);
            return;
        }

        PushString(L, s.AsSpan());
    }

    public static void PushString(IntPtr L, ReadOnlySpan<char> s)
    {
        // An upper bound taken from the length alone, so the text is encoded only once. It is 3 *
        // (length + 1): 169 chars give 510 and use the stack, 170 give 513 and rent an array.
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            var n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }

        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            // The rented array may be longer than asked for and hold old data, so n, not the
            // array's length, bounds what is pushed.
            var n = System.Text.Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented)
            {
                lua_pushlstring(L, p, (nuint)n);
            }
        }
        finally
        {
            // Lua has made its own copy by now, so the array can go back to the pool.
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Pinning an empty span yields a null pointer, which is the case the length test below
        // covers.
        fixed (byte* p = bytes)
        {
            // A null pointer with length 0 is fine for lua_pushlstring, but keep it valid anyway.
            byte dummy = 0;
            lua_pushlstring(L, bytes.Length == 0 ? &dummy : p, (nuint)bytes.Length);
        }
    }

    /// <summary>Reads the string at idx (numbers are converted in place, as Lua does); null for other types.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        nuint len;
        // Because a number is converted in place, calling this on a key during a lua_next
        // traversal would change the key and confuse the next step.
        var p = lua_tolstring(L, idx, &len);
        // Decoding by length keeps embedded zero bytes, and the result no longer depends on the
        // Lua value. Bytes that aren't valid UTF-8 become replacement characters, so binary data
        // belongs in ToBytes.
        return p == null ? null : System.Text.Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>
    /// The span points into Lua's own memory: use it only while the string is still on the stack or
    /// otherwise referenced by Lua. A value that is neither string nor number gives an empty span,
    /// just as an empty string does.
    /// </summary>
    public static ReadOnlySpan<byte> ToBytes(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>
    /// Pushes t[name], running __index if needed. The span itself must include the zero byte, since
    /// its length isn't passed on.
    /// </summary>
    public static void GetField(IntPtr L, int idx, ReadOnlySpan<byte> nulTerminatedName)
    {
        fixed (byte* k = nulTerminatedName)
        {
            lua_getfield(L, idx, k);
        }
    }

    /// <summary>
    /// Assigns the value on top of the stack to t[name] and pops it; __newindex may run.
    /// </summary>
    public static void SetField(IntPtr L, int idx, string name)
    {
        // One extra byte holds the terminator: for "x" the bound is 6 + 1 = 7, one byte is written
        // and buf[1] becomes 0.
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length) + 1;
        byte* buf = stackalloc byte[max];
        var n = System.Text.Encoding.UTF8.GetBytes(name, new Span<byte>(buf, max));
        buf[n] = 0;
        lua_setfield(L, idx, buf);
    }

    /// <summary>
    /// Both userdata kinds share one name, as in Lua's own type function. A code not listed, such
    /// as 9, gives "unknown" instead of throwing.
    /// </summary>
    public static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        LUA_TCDATA => "cdata",
        _ => "unknown",
    };
}
