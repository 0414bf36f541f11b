using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

/// <summary>
/// A field name looked up often from C# (the forwarders' "update"): kept as a Lua string in the registry of
/// the state that last used it, so a lookup allocates nothing.
/// </summary>
public sealed class LuaKey
{
    private LuaState? state;
    private int reference;

    public LuaKey(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;

    internal void Push(LuaState owner, IntPtr l)
    {
        if (!ReferenceEquals(state, owner) || owner.IsDisposed)
        {
            // A key used by several states keeps the string of the last one only.
            state?.Unref(reference);
            PushString(l, Name);
            lua_pushvalue(l, -1);
            reference = luaL_ref(l, LUA_REGISTRYINDEX);
            state = owner;
            return;
        }

        lua_rawgeti(l, LUA_REGISTRYINDEX, reference);
    }
}
