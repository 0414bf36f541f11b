using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

/// <summary>
/// Calls t:name(...) on a table, looking name up at every call: when t[name] holds a function then, it is
/// called with the table first; otherwise nothing happens. Lua may add, replace or remove the function at
/// any time. A Lua error throws a <see cref="LuaException"/> with the Lua text and traceback. Calls with
/// these fixed shapes allocate nothing once each shape has been called once.
/// </summary>
public sealed class LuaForwarder : IDisposable
{
    // One Lua closure per argument count, made at the first call with that count.
    private readonly LuaFunction?[] closures = new LuaFunction?[3];
    private bool disposed;

    internal LuaForwarder(LuaTable table, string name)
    {
        Table = table;
        Name = name;
    }

    public LuaTable Table { get; }

    public string Name { get; }

    public bool IsAlive => !disposed && Table.IsAlive;

    public void Call() => Table.State.CallForwarder(Closure(0), default(NoArgs));

    public void Call(double arg) => Table.State.CallForwarder(Closure(1), new NumberArg(arg));

    public void Call(string? arg) => Table.State.CallForwarder(Closure(1), new StringArg(arg));

    public void Call(string? arg, bool flag) => Table.State.CallForwarder(Closure(2), new StringBoolArgs(arg, flag));

    public void Dispose()
    {
        disposed = true;
        for (var k = 0; k < closures.Length; k++)
        {
            closures[k]?.Dispose();
            closures[k] = null;
        }
    }

    public override string ToString() => "LuaForwarder(" + Name + ")";

    private LuaFunction Closure(int arity)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return closures[arity] ??= Table.State.CreateForwarderClosure(Table, Name, arity);
    }
}
