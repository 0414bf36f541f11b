using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

/// <summary>
/// Registers classes into a state. Each class is one flat list, written in its wrap:
/// <code>
/// r.Class&lt;UIList&gt;("UIList")
///     .Method("refreshView", RefreshView, 1, 2)
///     .Field("poolSize", GetPoolSize, SetPoolSize)
///     .Equality()
///     .End();
/// </code>
/// Bases are linked by <see cref="Finish"/> (run by <see cref="LuaState.Start"/>): a class answers to the
/// members of the nearest registered C# base class, whatever the order of registration.
/// </summary>
public sealed class LuaRegistrar
{
    private readonly LuaState state;
    private readonly List<string> order = [];
    private bool loggingRegistered;

    internal LuaRegistrar(LuaState state) => this.state = state;

    /// <summary>The Lua names registered so far, in order.</summary>
    public IReadOnlyList<string> Registered => order;

    /// <summary>
    /// Starts the registration of class <typeparamref name="T"/> under <paramref name="luaName"/>; a dotted
    /// name ("UIList.Item") places it as a field of its outer class's table.
    /// </summary>
    public LuaClassBuilder Class<T>(string luaName, bool global = true)
        where T : class => Class(typeof(T), luaName, global);

    /// <summary>The same for a type given at run time (a static class, which cannot be a type argument).</summary>
    public LuaClassBuilder Class(Type type, string luaName, bool global = true)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        return new LuaClassBuilder(this, state, luaName, type, global);
    }

    /// <summary>A table of functions and constants with no objects behind it.</summary>
    public LuaClassBuilder Library(string luaName)
    {
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        return new LuaClassBuilder(this, state, luaName, null, true);
    }

    /// <summary>An enumeration table: each name of <typeparamref name="TEnum"/> as a number.</summary>
    public void Enum<TEnum>(string luaName)
        where TEnum : struct, Enum
    {
        var b = Library(luaName);
        b.EnumType = typeof(TEnum);
        foreach (var name in System.Enum.GetNames<TEnum>())
        {
            b.Constant(name, Convert.ToDouble(System.Enum.Parse<TEnum>(name), System.Globalization.CultureInfo.InvariantCulture));
        }

        b.End();
    }

    /// <summary>
    /// The logging table <c>Log</c> (Info, Warn, Error, ErrorTrace) and Lua's <c>print</c>, both into the
    /// host's log (<see cref="LuaStateOptions.LogSink"/>). Registered first.
    /// </summary>
    public void LoggingTable()
    {
        if (loggingRegistered)
        {
            return;
        }

        loggingRegistered = true;
        state.DoString("require('lanternfall.logging')", "lanternfall.logging");
        order.Add("Log");
    }

    /// <summary>Links every registered class to its base class. Safe to call more than once.</summary>
    public void Finish() => state.LinkBases();

    internal void Added(string name) => order.Add(name);
}
