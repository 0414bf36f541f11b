using System.Runtime.InteropServices;
using System.Text;

namespace Lanternfall.Protocol.Tests;

/// <summary>
/// Just enough of the LuaJIT C API to run chunks of Lua text and read back a string result. The tests only
/// run Lua; nothing calls back into C#, so no error can unwind through managed frames.
/// </summary>
internal sealed class LuaJit : IDisposable
{
    private const string Library = "libluajit-5.1.so.2";
    private IntPtr state;

    public LuaJit()
    {
        state = luaL_newstate();
        if (state == IntPtr.Zero)
        {
            throw new InvalidOperationException("LuaJIT could not create a state");
        }

        luaL_openlibs(state);
    }

    /// <summary>Runs <paramref name="code"/>; returns its first result as a string (nil gives null).</summary>
    public string? Run(string code, string chunkName = "=test")
    {
        var bytes = Encoding.UTF8.GetBytes(code);
        var top = lua_gettop(state);
        try
        {
            var status = luaL_loadbuffer(state, bytes, (nuint)bytes.Length, chunkName);
            if (status == 0)
            {
                status = lua_pcall(state, 0, 1, 0);
            }

            var text = ToText(-1);
            if (status != 0)
            {
                throw new LuaException(text ?? "(error object is not a string)");
            }

            return text;
        }
        finally
        {
            lua_settop(state, top);
        }
    }

    public void Dispose()
    {
        if (state != IntPtr.Zero)
        {
            lua_close(state);
            state = IntPtr.Zero;
        }
    }

    private string? ToText(int index)
    {
        var p = lua_tolstring(state, index, out var len);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p, checked((int)len));
    }

    [DllImport(Library)]
    private static extern IntPtr luaL_newstate();

    [DllImport(Library)]
    private static extern void luaL_openlibs(IntPtr l);

    [DllImport(Library)]
    private static extern void lua_close(IntPtr l);

    [DllImport(Library)]
    private static extern int luaL_loadbuffer(IntPtr l, byte[] buff, nuint size, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Library)]
    private static extern int lua_pcall(IntPtr l, int nargs, int nresults, int errfunc);

    [DllImport(Library)]
    private static extern int lua_gettop(IntPtr l);

    [DllImport(Library)]
    private static extern void lua_settop(IntPtr l, int index);

    [DllImport(Library)]
    private static extern IntPtr lua_tolstring(IntPtr l, int index, out nuint len);
}
