using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>Proxy</c>: <c>initProxy(name, ...)</c>, <c>setProxy(self, name, fn)</c> or
/// <c>setProxy(name, fn)</c> (the function becomes an action called with no arguments), and
/// <c>invokeProxy(name, data, args)</c>. <c>setProxy</c> is written by hand: its two forms are told apart by
/// the kinds of their arguments, and any other call fails with one error.
/// </summary>
internal static class ProxyBinding
{
    private const string SetProxyError = "invalid arguments to method: Proxy.setProxy";

    public static void Register(LuaRegistrar r)
    {
        r.Class<Proxy>("Proxy")
            .Method("initProxy", static (Proxy p, params string[] functionNames) => p.initProxy(functionNames))
            .Method("setProxy", SetProxy, 3, 4)
            .Method("invokeProxy", static (Proxy p, string name, object? data, object?[]? args) => p.invokeProxy(name, data, args))
            .Equality()
            .End();
    }

    /// <summary>Stores a callback under a name: <c>setProxy(table, name, fn)</c> calls fn with the table first, <c>setProxy(name, fn)</c> with no arguments; a nil function clears it.</summary>
    private static int SetProxy(LuaCall c)
    {
        var proxy = c.Self<Proxy>();
        if (c.Count == 4)
        {
            if (!(c.IsNil(2) || c.IsTable(2)) || !c.IsString(3) || !(c.IsNil(4) || c.IsFunction(4)))
            {
                throw new ArgumentException(SetProxyError);
            }

            proxy.setProxy(c.CheckTable(2), c.CheckString(3), c.CheckFunction(4));
            return 0;
        }

        if (!c.IsString(2) || !(c.IsNil(3) || c.IsFunction(3)))
        {
            throw new ArgumentException(SetProxyError);
        }

        var fn = c.CheckFunction(3);
        proxy.setProxy(c.CheckString(2), fn is null ? null : Action(fn), fn);
        return 0;
    }

    private static Action Action(LuaFunction fn) => () =>
    {
        if (fn.IsAlive)
        {
            fn.Call();
        }
    };
}
