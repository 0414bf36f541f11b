namespace Lanternfall.Lua;

/// <summary>
/// What the binding layer needs from the program that hosts it, given to each state when it is created. The
/// layer itself knows no engine: the host tells it which objects count as destroyed, which classes compare
/// with their own equality, and where log lines go. States with different options can run side by side.
/// </summary>
public sealed class LuaStateOptions
{
    /// <summary>
    /// True for an object that still exists in C# but is dead for scripts (a destroyed engine object). Such
    /// objects are pushed to Lua as nil, their members raise "attempt to index NAME on a nil value", and the
    /// global <c>IsNull(obj)</c> is true for them. None when unset.
    /// </summary>
    public Func<object, bool>? IsDestroyed { get; init; }

    /// <summary>
    /// True for the registered classes whose objects compare with <c>==</c> through their own equality
    /// (<c>__eq</c>), as <see cref="LuaClassBuilder.Equality"/> asks for one class; derived classes inherit it.
    /// </summary>
    public Func<Type, bool>? HasEquality { get; init; }

    /// <summary>Receives Lua's <c>print</c> and the logging table's lines; standard output and error when unset.</summary>
    public ILuaLogSink? LogSink { get; init; }
}
