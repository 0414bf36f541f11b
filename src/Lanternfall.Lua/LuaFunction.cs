using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

/// <summary>A Lua function kept by C#. Calls are protected; a Lua error throws a <see cref="LuaException"/>.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    public void Call() => State.CallFunction(this, default(NoArgs), false);

    public void Call(double a) => State.CallNumber(this, a);

    public void Call(string? a) => State.CallFunction(this, new StringArg(a), false);

    public void Call(params object?[] args) => State.CallFunction(this, new ValueArgs(args), false);

    /// <summary>Calls the function and returns its first result converted to C# (null when none).</summary>
    public object? Invoke(params object?[] args) => State.CallFunction(this, new ValueArgs(args), true);

    /// <summary>
    /// The callback convention of the system: when <paramref name="owner"/> is a live table, calls
    /// f(owner, args...), otherwise f(args...).
    /// </summary>
    public void CallWithOwner(LuaTable? owner, params object?[] args)
    {
        if (owner is { IsAlive: true })
        {
            var all = new object?[args.Length + 1];
            all[0] = owner;
            args.CopyTo(all, 1);
            Call(all);
        }
        else
        {
            Call(args);
        }
    }

    public override string ToString() => "LuaFunction";
}
