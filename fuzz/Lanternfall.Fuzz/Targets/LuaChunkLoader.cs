/*
 * Compiles Lua text through LuaJIT's C API and returns the error message, without calling the
 * chunk. One native state, made with the loader, serves all loads, so each load empties its stack
 * before returning, and loads must not overlap on several threads.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Lanternfall.Fuzz.Targets;

/// <summary>A LuaJIT state that only loads (compiles) chunks, to see whether LuaJIT accepts a text; nothing runs.</summary>
internal sealed partial class LuaChunkLoader
{
    private const string Library = "libluajit-5.1.so.2";
    private readonly IntPtr state = luaL_newstate();

    /// <summary>Null when the chunk loads, else LuaJIT's message.</summary>
    public string? Load(string code)
    {
        var bytes = Encoding.UTF8.GetBytes(code);
        // The size is in UTF-8 bytes, not characters. The leading '=' makes Lua use the rest of
        // the name as it stands in messages.
        var status = luaL_loadbuffer(state, bytes, (nuint)bytes.Length, "=fuzz");
        string? error = null;
        if (status != 0)
        {
            var p = lua_tolstring(state, -1, out var length);
            error = p == IntPtr.Zero ? "(no message)" : Marshal.PtrToStringUTF8(p, (int)length);
        }

        // Clears the chunk or message only after the message has been copied to a managed string,
        // as Lua may free it once popped.
        lua_settop(state, 0);
        return error;
    }

    [LibraryImport(Library)]
    private static partial IntPtr luaL_newstate();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int luaL_loadbuffer(IntPtr l, byte[] buff, nuint size, string name);

    [LibraryImport(Library)]
    private static partial IntPtr lua_tolstring(IntPtr l, int index, out nuint length);

    [LibraryImport(Library)]
    private static partial void lua_settop(IntPtr l, int index);
}
