using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

/// <summary>
/// Calls t:name(...) on a table, looking name up at every call: when t[name] holds a function then, it is
/// called with the table first; otherwise nothing happens. Lua may add, replace or remove the function at
/// any time. A Lua error throws a <see cref="LuaException"/> with the Lua text and traceback. Calls with
/// these fixed shapes allocate nothing.
/// </summary>
public sealed class LuaForwarder : IDisposable
{
    private readonly LuaFunction closure;

    internal LuaForwarder(LuaTable table, string name, LuaFunction closure)
    {
        Table = table;
        Name = name;
        this.closure = closure;
    }

    public LuaTable Table { get; }

    public string Name { get; }

    public bool IsAlive => closure.IsAlive;

    public void Call() => closure.State.CallForwarder(closure, default(NoArgs));

    public void Call(double arg) => closure.State.CallForwarder(closure, new NumberArg(arg));

    public void Call(string? arg) => closure.State.CallForwarder(closure, new StringArg(arg));

    public void Call(string? arg, bool flag) => closure.State.CallForwarder(closure, new StringBoolArgs(arg, flag));

    public void Dispose() => closure.Dispose();

    public override string ToString() => "LuaForwarder(" + Name + ")";
}
