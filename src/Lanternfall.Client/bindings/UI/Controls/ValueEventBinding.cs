using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua classes of the value events (a slider's value, a toggle's state, a field's text, a scroll
/// position): <c>AddListener(fn)</c> calls fn with the new value.
/// </summary>
internal static class ValueEventBinding<T>
{
    private static Func<LuaCall, int, T>? check;

    /// <summary>Registers the class; <paramref name="checker"/> reads an argument of type T (for <c>Invoke</c>).</summary>
    public static void Register(LuaRegistrar r, string luaName, Func<LuaCall, int, T> checker)
    {
        check = checker;
        r.Class<UIEvent<T>>(luaName, global: false)
            .Method("AddListener", AddListener, 2)
            .Method("RemoveAllListeners", RemoveAllListeners, 1)
            .Method("Invoke", Invoke, 2)
            .Field("listenerCount", GetListenerCount)
            .End();
    }

    private static int AddListener(LuaCall c)
    {
        var fn = c.CheckFunction(2) ?? throw new ArgumentException("AddListener needs a function.");
        c.Self<UIEvent<T>>().AddListener(value =>
        {
            if (fn.IsAlive)
            {
                fn.Call(value);
            }
        });
        return 0;
    }

    private static int RemoveAllListeners(LuaCall c)
    {
        c.Self<UIEvent<T>>().RemoveAllListeners();
        return 0;
    }

    private static int Invoke(LuaCall c)
    {
        c.Self<UIEvent<T>>().Invoke(check!(c, 2));
        return 0;
    }

    private static int GetListenerCount(LuaCall c) => c.Push(c.Self<UIEvent<T>>().ListenerCount);
}
