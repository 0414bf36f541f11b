using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Lanternfall.Lua.Binding;
using Lanternfall.Lua.Native;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

/// <summary>
/// One Lua virtual machine (LuaJIT) with the binding layer's class machinery. Created with its standard
/// libraries open; used from the thread that created it only. Every <see cref="LuaRef"/> it hands out is
/// owned by it and becomes invalid when it is disposed. Lua errors of calls made from C# become
/// <see cref="LuaException"/>s carrying the Lua error text and traceback.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    private static int magicSeed = 0x4C460000;

    private readonly ConcurrentQueue<int> pendingUnrefs = new();
    private readonly List<GCHandle> handles = [];
    private readonly Dictionary<Type, ClassInfo> registered = [];
    private readonly Dictionary<Type, ClassInfo> resolved = [];
    private readonly Dictionary<string, ClassInfo> classesByName = [];
    private readonly List<string> searchPaths = [];
    private readonly int ownerThread;
    private GCHandle selfHandle;
    private IntPtr main;

    // The Lua thread running the innermost host call (a coroutine when a script calls the host from one);
    // calls made from C# while it runs use it, so they never run on a thread that is not the running one.
    private IntPtr current;

    // The stack index of the traceback handler of the open call run (0: none usable here), and how many more
    // runs were opened over it.
    private int runHandler;
    private int runNesting;
    private long* scratch;
    // Registry keys of what the core script keeps for the host (see the keys in core.lua).
    private const int CoreKey = -1;
    private const int TracebackKey = -2;
    private const int CacheKey = -3;
    private const int IndexKey = -4;
    private const int DottedKey = -5;
    private const int SetBaseKey = -6;
    private const int Int64Key = -7;
    private const int UInt64Key = -8;
    private const int Int64OfKey = -9;
    private const int CallPathKey = -10;
    private const int ValueMetaKey = -11;
    private const int ClassMetaKeyBase = -100;
    private ClassInfo fallbackClass = null!;
    private bool started;

    private static readonly Func<object, bool> NeverDestroyed = static _ => false;

    private LuaState(LuaStateOptions? options)
    {
        Options = options ?? new LuaStateOptions();
        IsDestroyed = Options.IsDestroyed ?? NeverDestroyed;
        TracksDestroyed = Options.IsDestroyed is not null;
        LuaNativeLibrary.EnsureLoaded();
        ownerThread = Environment.CurrentManagedThreadId;
        Magic = Interlocked.Increment(ref magicSeed);
        main = luaL_newstate();
        if (main == IntPtr.Zero)
        {
            throw new OutOfMemoryException("LuaJIT could not create a Lua state.");
        }

        try
        {
            luaL_openlibs(L);
            ClaimMachineCode();
            selfHandle = GCHandle.Alloc(this);
            scratch = (long*)NativeMemory.AllocZeroed(8);
            FastBuffer = (double*)NativeMemory.AllocZeroed(sizeof(double) * 16);
            Registrar = new LuaRegistrar(this);
            InitCore();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal enum ValueKind
    {
        Vector2,
        Vector3,
        Vector4,
        Color,
    }

    /// <summary>Registers classes, enumerations and the logging table into this state.</summary>
    public LuaRegistrar Registrar { get; }

    public bool IsDisposed => main == IntPtr.Zero;

    /// <summary>The number of values on the main stack; 0 between calls.</summary>
    public int StackTop => lua_gettop(MainThread);

    /// <summary>The Lua heap in kilobytes.</summary>
    public int MemoryKilobytes => lua_gc(MainThread, LUA_GCCOUNT, 0);

    /// <summary>The folders searched by <see cref="DoFile"/> and by require, in order.</summary>
    public IReadOnlyList<string> SearchPaths => searchPaths;

    /// <summary>How many C# objects Lua currently holds.</summary>
    public int ObjectCount => Objects.Count;

    internal ObjectTable Objects { get; } = new();

    internal int Magic { get; }

    /// <summary>
    /// Arguments in and the result out of fast (FFI) calls: 8 numbers, then 8 pointers (the data of string
    /// arguments, whose lengths are in the numbers, and the payloads of object arguments).
    /// </summary>
    internal double* FastBuffer { get; private set; }

    /// <summary>How deep host calls may nest (Lua calling C# calling Lua ...), across all coroutines.</summary>
    internal const int MaxHostDepth = 200;

    /// <summary>Host calls running now, one inside the other.</summary>
    internal int HostDepth { get; set; }

    /// <summary>The member running on the fast path, if any: Lua cannot be entered until it returns.</summary>
    internal BoundFunction? FastMember { get; set; }

    /// <summary>The error text of the last failed fast call, fetched by its Lua function.</summary>
    internal string? FastError { get; set; }

    internal IntPtr MainThread
    {
        get
        {
            ObjectDisposedException.ThrowIf(main == IntPtr.Zero, this);
            return main;
        }
    }

    internal IntPtr SelfHandle => GCHandle.ToIntPtr(selfHandle);

    /// <summary>The thread host calls use: the running coroutine inside a host call from one, else the main thread.</summary>
    private IntPtr L => current != IntPtr.Zero ? current : main;

    /// <summary>Marks the thread a host call (a trampoline) runs on; returns the previous one to restore.</summary>
    internal IntPtr EnterHostCall(IntPtr thread)
    {
        var previous = current;
        current = thread == main ? IntPtr.Zero : thread;
        return previous;
    }

    internal void LeaveHostCall(IntPtr previous) => current = previous;

    /// <summary>Creates a state with Lua's standard libraries and the binding layer's core opened into it.</summary>
    public static LuaState Create(LuaStateOptions? options = null) => new(options);

    /// <summary>The host's options this state was created with.</summary>
    public LuaStateOptions Options { get; }

    /// <summary>The host's test for objects that are dead for scripts (<see cref="LuaStateOptions.IsDestroyed"/>).</summary>
    internal Func<object, bool> IsDestroyed { get; }

    /// <summary>Whether the host has such a test at all (a member call skips it when not).</summary>
    internal bool TracksDestroyed { get; }

    /// <summary>Writes a line of Lua's print or logging table to the host's sink (standard output and error without one).</summary>
    internal void Write(LuaLogLevel level, string message)
    {
        if (Options.LogSink is { } sink)
        {
            sink.Write(level, message);
            return;
        }

        (level == LuaLogLevel.Info ? Console.Out : Console.Error).WriteLine(message);
    }

    /// <summary>Adds a folder to the search path of <see cref="DoFile"/> and of require (dir/?.lua, dir/?/init.lua).</summary>
    public void AddSearchPath(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var full = Path.GetFullPath(directory).TrimEnd('/');
        if (searchPaths.Contains(full))
        {
            return;
        }

        searchPaths.Insert(0, full);
        var top = lua_gettop(MainThread);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        PushString(L, "package");
        lua_rawget(L, -2);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushString(L, "path");
            lua_rawget(L, -2);
            var old = LuaApi.ToString(L, -1) ?? string.Empty;
            lua_pop(L, 1);
            PushString(L, "path");
            PushString(L, $"{full}/?.lua;{full}/?/init.lua;{old}");
            lua_rawset(L, -3);
        }

        lua_settop(L, top);
    }

    /// <summary>Runs the chunk in a protected call and returns its results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(code);
        var bytes = System.Text.Encoding.UTF8.GetBytes(code);
        return Run(bytes, "=" + chunkName);
    }

    /// <summary>
    /// Runs a script found on the search path (folder, separator, <paramref name="name"/>), for example
    /// "framework/luaMain.lua", and returns its results. A missing file raises a <see cref="LuaException"/>.
    /// </summary>
    public object?[] DoFile(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckThread();
        foreach (var dir in searchPaths)
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                var bytes = File.ReadAllBytes(path);
                var offset = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
                return Run(bytes.AsSpan(offset), "@" + path);
            }
        }

        throw new LuaException(
            $"cannot open {name}: not found in the Lua search path ({(searchPaths.Count == 0 ? "empty" : string.Join(";", searchPaths))})",
            string.Empty);
    }

    /// <summary>The value at a global dotted path ("a.b.c"), converted to C#; null when any part is missing.</summary>
    public object? GetGlobal(string path)
    {
        var top = PushGlobal(path);
        try
        {
            return ToValue(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    public LuaTable? GetTable(string path) => GetGlobal(path) as LuaTable;

    public LuaFunction? GetFunction(string path) => GetGlobal(path) as LuaFunction;

    /// <summary>Sets a global (raw: a strict-mode __newindex on the globals is not run).</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var top = lua_gettop(MainThread);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        PushString(L, name);
        PushValue(L, value);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    /// <summary>
    /// Opens Debian's lua-cjson into package.loaded["cjson"]: its opener leaves the module table on the stack,
    /// which is stored there; no global is set.
    /// </summary>
    public void OpenCjson()
    {
        var opener = LuaNativeLibrary.CjsonOpener();
        var top = lua_gettop(MainThread);
        PushString(L, "_LOADED");
        lua_rawget(L, LUA_REGISTRYINDEX);
        var loaded = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        lua_pushcclosure(L, opener, 0);
        if (lua_pcall(L, 0, 1, loaded + 1) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_settop(L, top);
            throw error;
        }

        PushString(L, "cjson");
        lua_insert(L, -2);
        lua_rawset(L, loaded);
        lua_settop(L, 0 + top);
    }

    /// <summary>
    /// Starts the binding layer: links registered classes to their bases and runs the support scripts
    /// (vectors and colours, events and the frame pump's beats, coroutine helpers). Runs once.
    /// </summary>
    public void Start()
    {
        CheckThread();
        Registrar.Finish();
        if (started)
        {
            return;
        }

        started = true;
        DoString("for _, m in ipairs({'lanternfall.values', 'lanternfall.event', 'lanternfall.coroutine'}) do require(m) end", "lanternfall.start");
    }

    public bool IsStarted => started;

    /// <summary>Releases references whose wrappers were finalised off the main thread; call once per frame.</summary>
    public void ReleasePendingReferences()
    {
        if (main == IntPtr.Zero || Environment.CurrentManagedThreadId != ownerThread)
        {
            return;
        }

        while (pendingUnrefs.TryDequeue(out var r))
        {
            luaL_unref(L, LUA_REGISTRYINDEX, r);
        }
    }

    /// <summary>Runs a full Lua garbage collection (and the __gc of unreachable objects).</summary>
    public void Collect()
    {
        ReleasePendingReferences();
        lua_gc(MainThread, LUA_GCCOLLECT, 0);
    }

    public void Dispose()
    {
        if (main == IntPtr.Zero)
        {
            FreeNative();
            return;
        }

        var l = main;
        // __gc handlers run during lua_close and still find this state through its handle.
        current = IntPtr.Zero;
        runHandler = 0;
        runNesting = 0;
        lua_close(l);
        main = IntPtr.Zero;
        Objects.Clear();
        pendingUnrefs.Clear();
        FreeNative();
    }

    internal void CheckThread()
    {
        ObjectDisposedException.ThrowIf(main == IntPtr.Zero, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException("A Lua state is used only from the thread that created it (the main thread).");
        }

        if (FastMember is { } fast)
        {
            // Inside an FFI call the Lua stack is not in a state the C API may touch.
            throw new InvalidOperationException(
                $"{fast.FullName} runs on the fast call path, which cannot call back into Lua; mark its entry with MayCallLua().");
        }
    }

    internal void EnqueueUnref(int reference)
    {
        if (main != IntPtr.Zero && reference > 0)
        {
            pendingUnrefs.Enqueue(reference);
        }
    }

    internal void Unref(int reference)
    {
        if (main == IntPtr.Zero || reference <= 0)
        {
            return;
        }

        // Inside a fast call the registry is left alone too: the frame pump releases it.
        if (Environment.CurrentManagedThreadId == ownerThread && FastMember is null)
        {
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
        }
        else
        {
            pendingUnrefs.Enqueue(reference);
        }
    }

    internal GCHandle Pin(object target)
    {
        var h = GCHandle.Alloc(target);
        handles.Add(h);
        return h;
    }

    private void FreeNative()
    {
        foreach (var h in handles)
        {
            h.Free();
        }

        handles.Clear();
        if (selfHandle.IsAllocated)
        {
            selfHandle.Free();
        }

        if (scratch != null)
        {
            NativeMemory.Free(scratch);
            scratch = null;
        }

        foreach (var id in fastIds)
        {
            Trampolines.RemoveFast(id);
        }

        fastIds.Clear();
        if (FastBuffer != null)
        {
            NativeMemory.Free(FastBuffer);
            FastBuffer = null;
        }
    }

    private object?[] Run(ReadOnlySpan<byte> code, string chunkName)
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        Load(code, chunkName, top);
        if (lua_pcall(L, 0, LUA_MULTRET, top + 1) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_settop(L, top);
            throw error;
        }

        var n = lua_gettop(L) - top - 1;
        var results = n == 0 ? [] : new object?[n];
        for (var k = 0; k < n; k++)
        {
            results[k] = ToValue(L, top + 2 + k);
        }

        lua_settop(L, top);
        return results;
    }

    /// <summary>
    /// Makes the JIT take its one machine code area now (a loop hot enough to compile), from the addresses
    /// <see cref="LuaMachineCode"/> held for it, before other parts of the process map the ones next to LuaJIT.
    /// </summary>
    private void ClaimMachineCode()
    {
        // It answers whether a trace (and so its machine code area) came of it.
        var chunk = "if not (jit and jit.opt and jit.status()) then return false end jit.opt.start('sizemcode="
            + LuaMachineCode.AreaKilobytes + "', 'maxmcode=" + LuaMachineCode.AreaKilobytes
            + "') local s = 0 for i = 1, 300 do s = s + i end return require('jit.util').traceinfo(1) ~= nil";
        var top = lua_gettop(L);
        var claimed = false;
        LuaMachineCode.Lift();
        try
        {
            Load(System.Text.Encoding.ASCII.GetBytes(chunk), "=claim", top);
            claimed = lua_pcall(L, 0, 1, 0) == LUA_OK && lua_toboolean(L, -1) != 0;
        }
        finally
        {
            lua_settop(L, top);
            LuaMachineCode.Retake(claimed);
        }
    }

    private void Load(ReadOnlySpan<byte> code, string chunkName, int top)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* p = code)
        fixed (byte* n = name)
        {
            byte dummy = 0;
            status = luaL_loadbuffer(L, code.Length == 0 ? &dummy : p, (nuint)code.Length, n);
        }

        if (status != LUA_OK)
        {
            var message = LuaApi.ToString(L, -1) ?? "error loading chunk";
            lua_settop(L, top);
            throw new LuaException(message, string.Empty);
        }
    }

    private int PushGlobal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        lua_rawgeti(L, LUA_REGISTRYINDEX, DottedKey);
        PushString(L, path);
        if (lua_pcall(L, 1, 1, top + 1) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_settop(L, top);
            throw error;
        }

        return top;
    }

    /// <summary>The error value of a failed pcall made with the traceback handler, as an exception.</summary>
    internal LuaException ErrorFrom(IntPtr l, int idx)
    {
        if (lua_type(l, idx) == LUA_TTABLE)
        {
            lua_rawgeti(l, idx, 1);
            var message = LuaApi.ToString(l, -1) ?? "(no error text)";
            lua_rawgeti(l, idx < 0 ? idx - 1 : idx, 2);
            var traceback = (LuaApi.ToString(l, -1) ?? string.Empty).TrimStart('\n');
            lua_pop(l, 2);
            return new LuaException(message, traceback);
        }

        return new LuaException(LuaApi.ToString(l, idx) ?? $"(error object is a {TypeName(lua_type(l, idx))} value)", string.Empty);
    }

    private void InitCore()
    {
        // The host's C functions, made once per state before anything else. They are the only values this
        // state allocates outside a protected call: every table and string of the core is built by the core
        // script inside one, so a Lua error or a failed allocation there never unwinds through these frames.
        var top = lua_gettop(L);
        PushStateClosure(Trampolines.InvokePtr);
        PushStateClosure(Trampolines.FastErrorPtr);
        PushStateClosure(Trampolines.IsNullPtr);
        PushStateClosure(Trampolines.LogPtr);
        PushStateClosure(Trampolines.GcPtr);
        PushStateClosure(Trampolines.EqPtr);
        PushStateClosure(Trampolines.ToStringPtr);
        lua_pushlightuserdata(L, Trampolines.FastEntryPtr);
        lua_pushlightuserdata(L, FastBuffer);

        // Loading a chunk is protected by itself: it reports failure by its status.
        foreach (var (_, file) in EmbeddedScripts.SupportModules)
        {
            Load(EmbeddedScripts.Get(file), "@lanternfall/" + file, top);
        }

        var args = lua_gettop(L) - top;
        Load(EmbeddedScripts.Get("core.lua"), "@lanternfall/core.lua", top);
        lua_insert(L, top + 1);
        if (lua_pcall(L, args, 0, 0) != LUA_OK)
        {
            var message = LuaApi.ToString(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("The binding layer's core script failed: " + message);
        }

        lua_settop(L, top);
        fallbackClass = Registrar.Class(typeof(object), "System.Object", global: false).Define();
        ByteArrayBinding.Register(Registrar);
        resolved.Clear();
    }
}
