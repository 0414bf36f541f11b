using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanternfall.Lua.Native;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua.Binding;

/// <summary>
/// The only native entry points into C#. Each catches everything: a managed exception must not reach native
/// code and a Lua error must not be raised here (LuaJIT cannot unwind through managed frames). Failures are
/// returned as (nil, message) and the Lua wrapper raises them.
/// </summary>
internal static unsafe class Trampolines
{
    // Members on the fast path of every state, by the id their Lua function passes to FastEntry. States on
    // other threads add and remove theirs under the lock; a reader sees an id only after it was added.
    private static readonly Lock FastGate = new();
    private static readonly Stack<int> FreeFastIds = new();
    private static BoundFunction?[] fastMembers = new BoundFunction?[64];
    private static int fastCount;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> InvokePtr => &Invoke;

    public static delegate* unmanaged[Cdecl]<void*, int, int> FastEntryPtr => &FastEntry;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> FastErrorPtr => &FastError;

    public static int AddFast(BoundFunction f)
    {
        lock (FastGate)
        {
            if (FreeFastIds.TryPop(out var free))
            {
                fastMembers[free] = f;
                return free;
            }

            if (fastCount == fastMembers.Length)
            {
                var grown = new BoundFunction?[fastMembers.Length * 2];
                Array.Copy(fastMembers, grown, fastCount);
                Volatile.Write(ref fastMembers, grown);
            }

            fastMembers[fastCount] = f;
            return fastCount++;
        }
    }

    public static void RemoveFast(int id)
    {
        lock (FastGate)
        {
            fastMembers[id] = null;
            FreeFastIds.Push(id);
        }
    }

    // Called by LuaJIT's FFI: self is the object's userdata payload (or null), the arguments are in the
    // state's fast buffer. Returns the number of results (in the buffer) or -1 after storing the error text.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FastEntry(void* self, int id)
    {
        var members = Volatile.Read(ref fastMembers);
        var f = (uint)id < (uint)members.Length ? members[id] : null;
        if (f is null)
        {
            return -1;
        }

        try
        {
            // Read in place: a fast member cannot enter Lua, so no other fast call can refill the buffer before
            // it returns, and its thunk reads every argument before it writes the result over the first.
            var buffer = f.State.FastBuffer;
            var method = f.Min > 0 && f.FastMethod;
            var outer = f.State.FastMember;
            f.State.FastMember = f;
            try
            {
                return f.Function(new LuaCall(f.State, f, self, buffer, (void**)(buffer + 8), f.Min, method));
            }
            finally
            {
                f.State.FastMember = outer;
            }
        }
        catch (Exception e)
        {
            f.State.FastError = Describe(e, f);
            return -1;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FastError(IntPtr L)
    {
        try
        {
            var state = StateOf(L);
            PushString(L, state.FastError ?? "error in a fast call");
            state.FastError = null;
            return 1;
        }
        catch
        {
            return 0;
        }
    }

    public static delegate* unmanaged[Cdecl]<IntPtr, int> GcPtr => &Gc;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> EqPtr => &Eq;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> ToStringPtr => &ToStringDefault;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> IsNullPtr => &IsNull;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> LogPtr => &Log;

    // Every member's Lua function calls this with its id first: invoke(id, ...).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Invoke(IntPtr L)
    {
        BoundFunction? f = null;
        try
        {
            var state = StateOf(L);
            f = state.MemberAt((int)lua_tonumber(L, 1));
            if (f is null)
            {
                return Fail(L, "unknown member");
            }

            lua_remove(L, 1);
            var n = lua_gettop(L);
            if (n < f.Min || n > f.Max)
            {
                return Fail(L, f.CountError(n));
            }

            // Lua -> C# -> Lua nesting through coroutines escapes Lua's own C call limit (each coroutine counts
            // its own) and would overflow the process's stack: the state counts every level.
            if (state.HostDepth >= LuaState.MaxHostDepth)
            {
                return Fail(L, "stack overflow", raw: false);
            }

            var previous = state.EnterHostCall(L);
            state.HostDepth++;
            try
            {
                return f.Function(new LuaCall(L, state, n, f));
            }
            finally
            {
                state.HostDepth--;
                state.LeaveHostCall(previous);
            }
        }
        catch (LuaException e) when (e.LuaMessage.EndsWith("stack overflow", StringComparison.Ordinal))
        {
            // Raised again as it is: the message names the place of the overflow once, not once per level.
            return Fail(L, e.LuaMessage, raw: true);
        }
        catch (Exception e)
        {
            return Fail(L, Describe(e, f));
        }
    }

    internal static string Describe(Exception e, BoundFunction? f) => e switch
    {
        LuaArgumentException a => a.Format(f?.FullName ?? "?"),
        LuaNullSelfException => "attempt to index " + (f?.Member ?? "?") + " on a nil value",
        LuaCountException n when f is not null => f.CountError(n.Count),
        LuaException l => l.LuaMessage,
        _ => e.Message,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Gc(IntPtr L)
    {
        try
        {
            var state = StateOf(L);
            if (lua_type(L, 1) == LUA_TUSERDATA)
            {
                var p = (int*)lua_touserdata(L, 1);
                if (p[1] == state.Magic)
                {
                    state.Objects.Free(p[0]);
                }
            }
        }
        catch
        {
            // Nothing useful can be done in a finaliser; the slot stays until the state is disposed.
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Eq(IntPtr L)
    {
        try
        {
            var state = StateOf(L);
            var a = state.ObjectAt(L, 1);
            var b = state.ObjectAt(L, 2);
            // The objects' own equality: two destroyed engine objects are equal, as both are null in C#.
            lua_pushboolean(L, ReferenceEquals(a, b) || (a is not null && a.Equals(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToStringDefault(IntPtr L)
    {
        try
        {
            var state = StateOf(L);
            var obj = state.ObjectAt(L, 1);
            PushString(L, obj is null ? "null" : obj.ToString() ?? obj.GetType().Name);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IsNull(IntPtr L)
    {
        try
        {
            var state = StateOf(L);
            var type = lua_type(L, 1);
            bool dead;
            if (type is LUA_TNIL or LUA_TNONE)
            {
                dead = true;
            }
            else if (type == LUA_TUSERDATA)
            {
                var p = (int*)lua_touserdata(L, 1);
                if (p[1] != state.Magic)
                {
                    dead = false;
                }
                else
                {
                    var obj = state.Objects.Get(p[0]);
                    dead = obj is null || state.IsDestroyed(obj);
                }
            }
            else
            {
                dead = false;
            }

            lua_pushboolean(L, dead ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Log(IntPtr L)
    {
        try
        {
            var level = (LuaLogLevel)(int)lua_tonumber(L, 1);
            StateOf(L).Write(level, LuaApi.ToString(L, 2) ?? string.Empty);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(L, e.Message);
        }
    }

    private static LuaState StateOf(IntPtr L)
        => Unsafe.As<LuaState>(GCHandle.FromIntPtr((IntPtr)lua_touserdata(L, UpvalueIndex(1))).Target!);

    // nil and the message; with raw, a third value tells the member's Lua function to raise it without
    // adding its own position.
    private static int Fail(IntPtr L, string message, bool raw = false)
    {
        try
        {
            lua_pushnil(L);
            PushString(L, message);
            if (raw)
            {
                lua_pushboolean(L, 1);
                return 3;
            }

            return 2;
        }
        catch
        {
            return 0;
        }
    }
}
