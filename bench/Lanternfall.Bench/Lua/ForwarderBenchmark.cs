using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lanternfall.Lua;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Bench.Lua;

/// <summary>
/// luaMain:update() as the host forwards it (field looked up at every call, self passed, traceback handler)
/// against a raw registry-reference pcall on the C API, and against NLua doing the same lookup and call. The
/// "JIT on" rows run as the App does; the "JIT off" rows as a launch whose LuaJIT found no machine code memory
/// (interpreted, classic call path), each against its own raw pcall.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ForwarderBenchmark
{
    private const string JitOn = "JIT on";
    private const string JitOff = "JIT off";
    private const string Script = "luaMain = { n = 0 } function luaMain:update() self.n = self.n + 1 end";
    private readonly LuaKey update = new("update");
    private LuaState state = null!;
    private LuaTable main = null!;
    private LuaForwarder forwarder = null!;
    private IntPtr l;
    private bool jit;
    private int fnRef;
    private int tableRef;
    private NLua.Lua nlua = null!;
    private NLua.LuaTable nluaMain = null!;

    // LuaJIT is opened with global symbols, and NLua's own Lua 5.4 library would bind its internal calls to
    // them: each side is set up only in the benchmark process that runs it.
    [GlobalSetup(Targets = [nameof(RawPcall), nameof(Forwarder), nameof(TryCallMethod)])]
    public void Setup()
    {
        BenchLua.Reserve();
        SetupLua(jit: true);
    }

    [GlobalSetup(Targets = [nameof(RawPcallJitOff), nameof(ForwarderJitOff)])]
    public void SetupJitOff()
    {
        BenchLua.Reserve();
        SetupLua(jit: false);
    }

    // Compiled only after the reserve: it calls the C API.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void SetupLua(bool jit)
    {
        this.jit = jit;
        state = BenchLua.Create();
        state.Start();
        BenchLua.Settle(state, jit, nameof(ForwarderBenchmark));
        state.DoString(Script);
        main = state.GetTable("luaMain")!;
        forwarder = main.CreateForwarder("update");
        l = state.MainThread;
        lua_pushvalue(l, LUA_GLOBALSINDEX);
        PushString(l, "luaMain");
        lua_rawget(l, -2);
        lua_pushvalue(l, -1);
        tableRef = luaL_ref(l, LUA_REGISTRYINDEX);
        PushString(l, "update");
        lua_rawget(l, -2);
        fnRef = luaL_ref(l, LUA_REGISTRYINDEX);
        lua_settop(l, 0);
    }

    [GlobalSetup(Target = nameof(NLuaForwarder))]
    public void SetupNLua()
    {
        nlua = new NLua.Lua();
        nlua.DoString(Script);
        nluaMain = (NLua.LuaTable)nlua["luaMain"];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchLua.ConfirmStill(state, jit, nameof(ForwarderBenchmark));
        state?.Dispose();
        nlua?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw C API: rawgeti + pcall")]
    [BenchmarkCategory(JitOn)]
    public void RawPcall() => Raw();

    [Benchmark(Description = "Lanternfall: luaMain:update() forwarder")]
    [BenchmarkCategory(JitOn)]
    public void Forwarder() => forwarder.Call();

    [Benchmark(Description = "Lanternfall: TryCallMethod(key)")]
    [BenchmarkCategory(JitOn)]
    public bool TryCallMethod() => main.TryCallMethod(update);

    // NLua's Lua 5.4 has no JIT: it stands beside the rows the App runs.
    [Benchmark(Description = "NLua 1.6.0: luaMain.update(luaMain)")]
    [BenchmarkCategory(JitOn)]
    public void NLuaForwarder()
    {
        if (nluaMain["update"] is NLua.LuaFunction f)
        {
            f.Call(nluaMain);
        }
    }

    [Benchmark(Baseline = true, Description = "raw C API: rawgeti + pcall, JIT off")]
    [BenchmarkCategory(JitOff)]
    public void RawPcallJitOff() => Raw();

    [Benchmark(Description = "Lanternfall: luaMain:update() forwarder, JIT off")]
    [BenchmarkCategory(JitOff)]
    public void ForwarderJitOff() => forwarder.Call();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Raw()
    {
        lua_rawgeti(l, LUA_REGISTRYINDEX, fnRef);
        lua_rawgeti(l, LUA_REGISTRYINDEX, tableRef);
        if (lua_pcall(l, 1, 0, 0) != LUA_OK)
        {
            throw new InvalidOperationException();
        }
    }
}
