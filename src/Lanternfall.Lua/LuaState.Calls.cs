using Lanternfall.Lua.Binding;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

// Protected calls from C# into Lua, each with the traceback handler.
public sealed partial class LuaState
{
    /// <summary>Calls the referenced function; returns its first result converted (or null) when wanted.</summary>
    internal object? CallFunction<TArgs>(LuaRef function, in TArgs args, bool wantResult)
        where TArgs : struct, ILuaArgs
    {
        CheckThread();
        if (runHandler != 0)
        {
            return CallInRun(function, args, wantResult);
        }

        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        PushRef(L, function);
        return Finish(top, args.Push(this, L), wantResult);
    }

    /// <summary>
    /// Opens a run of calls that share one traceback handler, left on the stack until <see cref="EndCallRun"/>:
    /// for many calls in a row (the step calls of a frame's tweens) it saves pushing and popping it each time.
    /// Does nothing on a disposed state or off its thread; runs opened while one is usable only count.
    /// </summary>
    public void BeginCallRun()
    {
        if (IsDisposed || Environment.CurrentManagedThreadId != ownerThread || FastMember is not null)
        {
            return;
        }

        if (runHandler != 0)
        {
            runNesting++;
            return;
        }

        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        runHandler = lua_gettop(L);
    }

    /// <summary>Closes the run <see cref="BeginCallRun"/> opened, taking its handler off the stack.</summary>
    public void EndCallRun()
    {
        if (IsDisposed || runHandler == 0)
        {
            return;
        }

        if (runNesting > 0)
        {
            runNesting--;
            return;
        }

        lua_settop(L, runHandler - 1);
        runHandler = 0;
    }

    /// <summary>f(a) without a result: in the open run the cheapest call there is, as step calls of tweens need.</summary>
    internal void CallNumber(LuaFunction function, double a)
    {
        CheckThread();
        var l = L;
        var handler = runHandler;
        if (handler == 0)
        {
            var top = lua_gettop(l);
            lua_rawgeti(l, LUA_REGISTRYINDEX, TracebackKey);
            PushRef(l, function);
            lua_pushnumber(l, a);
            Finish(top, 1, false);
            return;
        }

        if (!ReferenceEquals(function.State, this))
        {
            throw new InvalidOperationException("A Lua reference can only be used with the state that created it.");
        }

        var reference = function.CheckedReference;
        var nesting = runNesting;

        // Put aside during the call, as in CallInRun; nothing below throws before it is restored.
        runHandler = 0;
        runNesting = 0;
        lua_rawgeti(l, LUA_REGISTRYINDEX, reference);
        lua_pushnumber(l, a);
        var status = lua_pcall(l, 1, 0, handler);
        if (IsDisposed)
        {
            return;
        }

        runHandler = handler;
        runNesting = nesting;
        if (status != LUA_OK)
        {
            var error = ErrorFrom(l, -1);
            lua_settop(l, handler);
            throw error;
        }
    }

    // The handler of the open run sits at runHandler, and the stack is back there after every call of the run.
    // The run is put aside during the call: C# called from Lua runs on another frame (or coroutine), where the
    // index means nothing, so calls made from there set up their own handler (or a run of their own).
    private object? CallInRun<TArgs>(LuaRef function, in TArgs args, bool wantResult)
        where TArgs : struct, ILuaArgs
    {
        var handler = runHandler;
        var nesting = runNesting;
        var l = L;
        runHandler = 0;
        runNesting = 0;
        try
        {
            PushRef(l, function);
            if (lua_pcall(l, args.Push(this, l), wantResult ? 1 : 0, handler) != LUA_OK)
            {
                var error = ErrorFrom(l, -1);
                lua_settop(l, handler);
                throw error;
            }

            if (!wantResult)
            {
                return null;
            }

            var result = ToValue(l, -1);
            lua_settop(l, handler);
            return result;
        }
        catch when (!IsDisposed)
        {
            // An argument that could not be pushed leaves what was pushed before it.
            lua_settop(l, handler);
            throw;
        }
        finally
        {
            // A state disposed by the call has no stack left to keep a run on.
            if (!IsDisposed)
            {
                runHandler = handler;
                runNesting = nesting;
            }
        }
    }

    /// <summary>
    /// Looks up <paramref name="key"/> in the table at every call; when it holds a function, calls it (with
    /// the table first when <paramref name="passSelf"/>) and returns true. Anything else: nothing happens.
    /// </summary>
    internal bool CallField<TArgs>(LuaTable table, LuaKey key, bool passSelf, in TArgs args, bool wantResult, out object? result)
        where TArgs : struct, ILuaArgs
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        PushRef(L, table);
        key.Push(this, L);
        lua_rawget(L, top + 2);
        if (lua_type(L, -1) == LUA_TNIL && lua_getmetatable(L, top + 2) != 0)
        {
            // Only a table with a metatable can hold the function behind __index; look it up protected.
            lua_settop(L, top + 2);
            lua_rawgeti(L, LUA_REGISTRYINDEX, IndexKey);
            lua_pushvalue(L, top + 2);
            key.Push(this, L);
            if (lua_pcall(L, 2, 1, top + 1) != LUA_OK)
            {
                var error = ErrorFrom(L, -1);
                lua_settop(L, top);
                throw error;
            }
        }

        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            result = null;
            return false;
        }

        var nargs = 0;
        if (passSelf)
        {
            lua_pushvalue(L, top + 2);
            nargs = 1;
        }

        lua_remove(L, top + 2);
        nargs += args.Push(this, L);
        result = Finish(top, nargs, wantResult);
        return true;
    }

    /// <summary>Reads t[key] (metamethods included) protected.</summary>
    internal object? GetField(LuaRef table, object key)
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        lua_rawgeti(L, LUA_REGISTRYINDEX, IndexKey);
        PushRef(L, table);
        PushValue(L, key);
        return Finish(top, 2, true);
    }

    /// <summary>Sets t[key] = value without metamethods.</summary>
    internal void RawSetField(LuaRef table, object key, object? value)
    {
        CheckThread();
        var top = lua_gettop(L);
        PushRef(L, table);
        PushValue(L, key);
        PushValue(L, value);
        lua_rawset(L, top + 1);
        lua_settop(L, top);
    }

    internal int RawLength(LuaRef table)
    {
        CheckThread();
        PushRef(L, table);
        var n = (int)lua_objlen(L, -1);
        lua_pop(L, 1);
        return n;
    }

    internal object?[] ToArray(LuaRef table)
    {
        CheckThread();
        var top = lua_gettop(L);
        PushRef(L, table);
        try
        {
            return TableToArray(L, top + 1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The table's keys and values (raw, in Lua's order).</summary>
    internal List<KeyValuePair<object, object?>> Pairs(LuaRef table)
    {
        CheckThread();
        var top = lua_gettop(L);
        var result = new List<KeyValuePair<object, object?>>();
        PushRef(L, table);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            var k = ToValue(L, -2);
            if (k is not null)
            {
                result.Add(new KeyValuePair<object, object?>(k, ToValue(L, -1)));
            }

            lua_pop(L, 1);
        }

        lua_settop(L, top);
        return result;
    }

    // The function and its arguments are on the stack above the traceback handler at top + 1.
    private object? Finish(int top, int nargs, bool wantResult)
    {
        if (lua_pcall(L, nargs, wantResult ? 1 : 0, top + 1) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_settop(L, top);
            throw error;
        }

        var result = wantResult ? ToValue(L, -1) : null;
        lua_settop(L, top);
        return result;
    }

    internal bool RawEqual(LuaRef a, LuaRef b)
    {
        CheckThread();
        PushRef(L, a);
        PushRef(L, b);
        var equal = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return equal;
    }

    internal void CallPump(LuaFunction update, double dt, double udt, double time, int frame)
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        PushRef(L, update);
        lua_pushnumber(L, dt);
        lua_pushnumber(L, udt);
        lua_pushnumber(L, time);
        lua_pushnumber(L, frame);
        Finish(top, 4, false);
    }

    /// <summary>core[table][name] of the binding layer's core script, when it is a function.</summary>
    internal LuaFunction? CoreFunction(string table, string name)
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, CoreKey);
        PushString(L, table);
        lua_rawget(L, -2);
        LuaFunction? result = null;
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushString(L, name);
            lua_rawget(L, -2);
            result = ToValue(L, -1) as LuaFunction;
        }

        lua_settop(L, top);
        return result;
    }

    /// <summary>A forwarder for t:name(...) (see <see cref="LuaForwarder"/>).</summary>
    internal LuaForwarder CreateForwarder(LuaTable table, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckThread();
        _ = table.CheckedReference;
        return new LuaForwarder(table, name);
    }

    /// <summary>The Lua closure that looks t[name] up and calls it with the table and <paramref name="arity"/> arguments.</summary>
    internal LuaFunction CreateForwarderClosure(LuaTable table, string name, int arity)
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, CoreKey);
        PushString(L, "forwarder");
        lua_rawget(L, -2);
        PushRef(L, table);
        PushString(L, name);
        lua_pushnumber(L, arity);
        if (lua_pcall(L, 3, 1, 0) != LUA_OK)
        {
            var message = Native.LuaApi.ToString(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("Creating a forwarder failed: " + message);
        }

        var closure = new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
        lua_settop(L, top);
        return closure;
    }

    // The closure runs the lookup and the call under xpcall with the traceback handler and re-raises the
    // handler's {message, traceback}: on success the stack is left as it was, with no handler to remove.
    internal void CallForwarder<TArgs>(LuaFunction closure, in TArgs args)
        where TArgs : struct, ILuaArgs
    {
        CheckThread();
        lua_rawgeti(L, LUA_REGISTRYINDEX, closure.CheckedReference);
        if (lua_pcall(L, args.Push(this, L), 0, 0) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_pop(L, 1);
            throw error;
        }
    }

    /// <summary>
    /// Calls the global function at a dotted path ("ProtocolManager.recieve") with one argument when it exists
    /// at the moment of the call; false when there is none. Keeps no reference.
    /// </summary>
    public bool TryCallGlobal(string path, object? arg)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        lua_rawgeti(L, LUA_REGISTRYINDEX, CallPathKey);
        PushString(L, path);
        PushValue(L, arg);
        return Finish(top, 2, true) is true;
    }
}
