using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

/// <summary>A Lua table kept by C#.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>t[key], with metamethods, converted to C#; set without metamethods.</summary>
    public object? this[string key]
    {
        get => State.GetField(this, key);
        set => State.RawSetField(this, key, value);
    }

    /// <summary>t[index], with metamethods, converted to C#; set without metamethods.</summary>
    public object? this[int index]
    {
        get => State.GetField(this, (double)index);
        set => State.RawSetField(this, (double)index, value);
    }

    /// <summary>The raw length #t.</summary>
    public int Length => State.RawLength(this);

    /// <summary>t[1] to t[#t] converted to C#.</summary>
    public object?[] ToArray() => State.ToArray(this);

    /// <summary>Every raw key and value converted to C#.</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Pairs() => State.Pairs(this);

    /// <summary>
    /// When t[name] is a function at the moment of the call, calls t:name() (the table first) and returns
    /// true; otherwise does nothing and returns false. The lookup happens at every call.
    /// </summary>
    public bool TryCallMethod(LuaKey name) => State.CallField(this, name, true, default(NoArgs), false, out _);

    public bool TryCallMethod(LuaKey name, double arg) => State.CallField(this, name, true, new NumberArg(arg), false, out _);

    public bool TryCallMethod(LuaKey name, string? arg) => State.CallField(this, name, true, new StringArg(arg), false, out _);

    public bool TryCallMethod(LuaKey name, string? arg, bool flag)
        => State.CallField(this, name, true, new StringBoolArgs(arg, flag), false, out _);

    public bool TryCallMethod(LuaKey name, params object?[] args) => State.CallField(this, name, true, new ValueArgs(args), false, out _);

    /// <summary>When t[name] is a function, calls t.name(args...) (no self) and returns its first result.</summary>
    public bool TryCallFunction(LuaKey name, out object? result, params object?[] args)
        => State.CallField(this, name, false, new ValueArgs(args), true, out result);

    /// <summary>A forwarder for t:name(...), looking name up at every call; faster than <see cref="TryCallMethod(LuaKey)"/>.</summary>
    public LuaForwarder CreateForwarder(string name) => State.CreateForwarder(this, name);

    public override string ToString() => "LuaTable";
}
