using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// An <see cref="EventSender"/> that keeps named callbacks, each a Lua function called with its Lua table, or a
/// native action, and calls them by name. A name may be known without a callback: calling it then does nothing.
/// The callbacks' Lua references are released when an entry is replaced and when the component goes.
/// </summary>
public class Proxy : EventSender
{
    // invokeProxy calls Lua with (table, data, args...): one argument array per length, reused, since the
    // values are on the Lua stack before the call runs (a nested invocation may reuse the same array).
    private object?[]?[] callArgs = new object?[8][];

    /// <summary>The registered callbacks by name; a name may be present with no callback.</summary>
    public Dictionary<string, LuaProxy?> proxys { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds each name not yet present, with no callback; names already present keep theirs.</summary>
    public void initProxy(params string[] functionNames)
    {
        ArgumentNullException.ThrowIfNull(functionNames);
        foreach (var name in functionNames)
        {
            ArgumentNullException.ThrowIfNull(name);
            proxys.TryAdd(name, null);
        }
    }

    /// <summary>Stores <paramref name="function"/>, to be called with <paramref name="self"/> first, under <paramref name="name"/>.</summary>
    public void setProxy(LuaTable? self, string name, LuaFunction? function)
    {
        ArgumentNullException.ThrowIfNull(name);
        Replace(name, new LuaProxy { table = self, function = function });
    }

    /// <summary>Stores a native action under <paramref name="name"/>, replacing any Lua function there.</summary>
    public void setProxy(string name, Action? action) => setProxy(name, action, null);

    /// <summary>
    /// Calls the callback registered under <paramref name="name"/>: its action, then its Lua function with the
    /// entry's table, <paramref name="data"/> and each element of <paramref name="args"/>. A name never
    /// registered fails with the dictionary's key-not-found error; a Lua error is raised to the caller.
    /// </summary>
    public void invokeProxy(string name, object? data, object?[]? args)
    {
        var proxy = proxys[name];
        if (proxy is null)
        {
            return;
        }

        proxy.action?.Invoke();
        var function = proxy.function;
        if (function is null || !function.IsAlive)
        {
            return;
        }

        var extra = args?.Length ?? 0;
        var call = CallArgs(2 + extra);
        call[0] = proxy.table is { IsAlive: true } t ? t : null;
        call[1] = data;
        if (extra > 0)
        {
            Array.Copy(args!, 0, call, 2, extra);
        }

        try
        {
            function.Call(call);
        }
        finally
        {
            Array.Clear(call);
        }
    }

    /// <summary>The action form with a reference that the entry owns and releases (a Lua function behind the action).</summary>
    internal void setProxy(string name, Action? action, IDisposable? owned)
    {
        ArgumentNullException.ThrowIfNull(name);
        Replace(name, new LuaProxy { action = action, Owned = owned });
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (var proxy in proxys.Values)
        {
            proxy?.Release();
        }

        proxys.Clear();
    }

    private void Replace(string name, LuaProxy proxy)
    {
        if (proxys.TryGetValue(name, out var old) && old is not null && !ReferenceEquals(old, proxy))
        {
            old.Release(keep: proxy);
        }

        proxys[name] = proxy;
    }

    private object?[] CallArgs(int length)
    {
        if (length >= callArgs.Length)
        {
            Array.Resize(ref callArgs, length * 2);
        }

        return callArgs[length] ??= new object?[length];
    }

    /// <summary>One named callback: a Lua function with its table, or a native action.</summary>
    public sealed class LuaProxy
    {
        /// <summary>The Lua object passed first to the function (may be none).</summary>
        public LuaTable? table { get; set; }

        /// <summary>The Lua function to call (may be none).</summary>
        public LuaFunction? function { get; set; }

        /// <summary>Called with no arguments, before the Lua function (may be none).</summary>
        public Action? action { get; set; }

        internal IDisposable? Owned { get; set; }

        internal void Release(LuaProxy? keep = null)
        {
            // The same table may serve the entry that replaces this one.
            if (table is not null && !ReferenceEquals(table, keep?.table))
            {
                table.Dispose();
            }

            if (function is not null && !ReferenceEquals(function, keep?.function))
            {
                function.Dispose();
            }

            Owned?.Dispose();
            table = null;
            function = null;
            action = null;
            Owned = null;
        }
    }
}
