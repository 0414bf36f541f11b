/*
 * Supplies the arguments of a C#-to-Lua call: each struct's Push puts its values on the Lua stack
 * in order and returns how many it added.
 */
namespace Lanternfall.Lua.Binding;

/// <summary>Arguments pushed by a call from C#; structs, so a call with a fixed shape allocates nothing.</summary>
internal interface ILuaArgs
{
    /// <summary>Pushes the arguments and returns how many.</summary>
    int Push(LuaState state, IntPtr l);
}

internal readonly struct NoArgs : ILuaArgs
{
    public int Push(LuaState state, IntPtr l) => 0;
}

internal readonly struct NumberArg(double value) : ILuaArgs
{
    public int Push(LuaState state, IntPtr l)
    {
        Native.LuaApi.lua_pushnumber(l, value);
        return 1;
    }
}

internal readonly struct StringArg(string? value) : ILuaArgs
{
    public int Push(LuaState state, IntPtr l)
    {
        Native.LuaApi.PushString(l, value);
        return 1;
    }
}

internal readonly struct StringBoolArgs(string? text, bool flag) : ILuaArgs
{
    public int Push(LuaState state, IntPtr l)
    {
        Native.LuaApi.PushString(l, text);
        // The C API takes a boolean as an int, zero being false.
        Native.LuaApi.lua_pushboolean(l, flag ? 1 : 0);
        return 2;
    }
}

internal readonly struct ValueArgs(object?[] values) : ILuaArgs
{
    public int Push(LuaState state, IntPtr l)
    {
        // The length is known only at run time, so stack space is reserved first: 3 values ask for
        // 7 slots, and a refusal throws before anything is pushed.
        if (Native.LuaApi.lua_checkstack(l, values.Length + 4) == 0)
        {
            throw new InvalidOperationException("Too many arguments for a Lua call.");
        }

        foreach (var v in values)
        {
            state.PushValue(l, v);
        }

        // Correct only while PushValue adds exactly one stack slot per element.
        return values.Length;
    }
}
