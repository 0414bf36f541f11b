using System.Collections.Concurrent;

namespace Lanternfall.Lua;

/// <summary>
/// Conversions of Lua functions into C# callbacks (delegates) by delegate type. <see cref="Init"/> adds the
/// common shapes; a wrap that needs another shape registers it once. The callback keeps the function's
/// reference and runs it on the main thread; its Lua errors surface as <see cref="LuaException"/>s.
/// </summary>
public static class LuaDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    /// <summary>Registers the common callback shapes. Safe to call again.</summary>
    public static void Init()
    {
        Register<Action>(f => () => f.Call());
        Register<Action<bool>>(f => v => f.Call(v));
        Register<Action<int>>(f => v => f.Call(v));
        Register<Action<float>>(f => v => f.Call(v));
        Register<Action<double>>(f => v => f.Call(v));
        Register<Action<string>>(f => v => f.Call(v));
        Register<Action<object?>>(f => v => f.Call([v]));
        Register<Action<object?, object?>>(f => (a, b) => f.Call(a, b));
        Register<Func<bool>>(f => () => f.Invoke() is true);
        Register<Func<object?>>(f => () => f.Invoke());
    }

    public static void Register<TDelegate>(Func<LuaFunction, TDelegate> factory)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factories[typeof(TDelegate)] = factory;
    }

    public static bool IsRegistered<TDelegate>()
        where TDelegate : Delegate => Factories.ContainsKey(typeof(TDelegate));

    /// <summary>A callback of type <typeparamref name="TDelegate"/> that calls <paramref name="function"/>; null for null.</summary>
    public static TDelegate? Create<TDelegate>(LuaFunction? function)
        where TDelegate : Delegate
    {
        if (function is null)
        {
            return null;
        }

        if (!Factories.TryGetValue(typeof(TDelegate), out var factory))
        {
            throw new InvalidOperationException($"No Lua callback conversion is registered for {typeof(TDelegate)}; register one with LuaDelegates.Register.");
        }

        return (TDelegate)factory(function);
    }
}
