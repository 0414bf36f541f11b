/*
 * Times 1000 method calls made inside one Lua loop, so the single crossing from C# into Lua is
 * spread thin over them. Set-up loads the loops into a fresh state and turns each loop and each
 * object it works on into an integer registry reference. A Lua benchmark then only names an object
 * and a loop, and RunLoop pushes the pair, calls it and returns the loop's sum. The NLua row keeps
 * its own state and objects and shares just the loop text.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lanternfall.Lua;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Bench.Lua;

/// <summary>
/// A Lua-to-C# method call, obj:Method(i), inside a Lua loop: a class registered through the binding layer,
/// a raw C function on the C API (the floor), and NLua calling a C# object's method. The "JIT on" rows run as
/// the App does; the "JIT off" rows as a launch whose LuaJIT found no machine code memory (interpreted, every
/// member on the classic path), each against its own raw C function.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public unsafe class MethodCallBenchmark
{
    private const string JitOn = "JIT on";
    private const string JitOff = "JIT off";
    /// <summary>
    /// Serves as the loop count passed to Lua and as OperationsPerInvoke, so reported figures are
    /// per call; the two must stay equal. It also sizes the array that readloop consumes.
    /// </summary>
    private const int Calls = 1000;
    private const string Loop = "function loop(obj, n) local s = 0 for i = 1, n do s = s + obj:Method(i) end return s end";
    private const string ClassicLoop = "function classicloop(obj, n) local s = 0 for i = 1, n do s = s + obj:ClassicMethod(i) end return s end";
    /// <summary>
    /// The object passes itself as the second argument, so Named takes its non-null branch: each
    /// call adds 7 for 'counter' plus 1, which is 8.
    /// </summary>
    private const string NamedLoop = "function namedloop(obj, n) local s = 0 for i = 1, n do s = s + obj:Named('counter', obj) end return s end " +
        "function classicnamedloop(obj, n) local s = 0 for i = 1, n do s = s + obj:ClassicNamed('counter', obj) end return s end";

    // The real ByteBuffer registration: one buffer per 1000 calls, written and closed, or read from a fixed
    // array handed over without a copy.
    private const string BufferLoops =
        "function writeloop(_, n) local b = ByteBuffer.New() for i = 1, n do b:WriteInt(i) end b:Close() return n end " +
        "function readloop(data, n) local b = ByteBuffer.New(data) local s = 0 for i = 1, n do s = s + b:ReadInt() end return s end";

    /// <summary>
    /// Static because the unmanaged callback has no instance to reach. It is not reset between
    /// runs, so the returned sums keep growing, as BenchCounter's do.
    /// </summary>
    private static int rawSum;
    private LuaState state = null!;
    private bool jit;
    private IntPtr l;
    /// <summary>
    /// This and the other references index the registry of this one state and keep their values
    /// alive there until the state is disposed.
    /// </summary>
    private int loopRef;
    private int classicLoopRef;
    private int counterRef;
    private int rawRef;
    private int namedLoopRef;
    private int classicNamedLoopRef;
    private int writeLoopRef;
    private int readLoopRef;
    private int dataRef;
    private NLua.Lua nlua = null!;
    private NLua.LuaFunction nluaLoop = null!;
    private BenchCounter nluaCounter = null!;

    // Each side only in its own benchmark process (see ForwarderBenchmark).
    [GlobalSetup(Targets = [nameof(RawCFunction), nameof(Registered), nameof(RegisteredClassic), nameof(StringAndObject), nameof(StringAndObjectClassic), nameof(BufferWriteInt), nameof(BufferReadInt)])]
    public void Setup()
    {
        BenchLua.Reserve();
        SetupLua(jit: true);
    }

    [GlobalSetup(Targets = [nameof(RawCFunctionJitOff), nameof(RegisteredJitOff), nameof(StringAndObjectJitOff), nameof(BufferWriteIntJitOff), nameof(BufferReadIntJitOff)])]
    public void SetupJitOff()
    {
        BenchLua.Reserve();
        SetupLua(jit: false);
    }

    // Compiled only after the reserve: it calls the C API.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void SetupLua(bool jit)
    {
        // Kept so that clean-up can check the state against the same request.
        this.jit = jit;
        state = BenchLua.Create();
        // Both classes are registered before Start, and the script that calls BenchCounter.New
        // runs after it.
        BenchCounterBinding.Register(state.Registrar);
        Lanternfall.Client.Net.ByteBufferBinding.Register(state.Registrar);
        state.Start();
        BenchLua.Settle(state, jit, nameof(MethodCallBenchmark));
        // The spaces keep one chunk's closing "end" apart from the next chunk's "function". The
        // globals made here are the ones referenced below.
        state.DoString(Loop + " " + ClassicLoop + " " + NamedLoop + " " + BufferLoops + " counter = BenchCounter.New() rawobj = {}");
        l = state.MainThread;
        loopRef = GlobalRef("loop");
        classicLoopRef = GlobalRef("classicloop");
        namedLoopRef = GlobalRef("namedloop");
        classicNamedLoopRef = GlobalRef("classicnamedloop");
        writeLoopRef = GlobalRef("writeloop");
        readLoopRef = GlobalRef("readloop");
        counterRef = GlobalRef("counter");
        // Holds 4000 bytes, four for each of the 1000 ReadInt calls in one run of readloop.
        state.SetGlobal("data", new byte[Calls * 4]);
        dataRef = GlobalRef("data");
        // Stack: globals at 1, then rawget replaces the name with the rawobj table at 2. Key and
        // closure go to 3 and 4, so -3 is the table when rawset stores and pops them. luaL_ref
        // then pops the table itself.
        lua_pushvalue(l, LUA_GLOBALSINDEX);
        PushString(l, "rawobj");
        lua_rawget(l, -2);
        PushString(l, "Method");
        lua_pushcclosure(l, &RawMethod, 0);
        lua_rawset(l, -3);
        rawRef = luaL_ref(l, LUA_REGISTRYINDEX);
        lua_settop(l, 0);
    }

    [GlobalSetup(Target = nameof(NLuaMethod))]
    public void SetupNLua()
    {
        nlua = new NLua.Lua();
        nlua.DoString(Loop);
        nluaLoop = (NLua.LuaFunction)nlua["loop"];
        nluaCounter = new BenchCounter();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The check runs Lua code, so it comes before Dispose. In the NLua process the state is
        // null and the check does nothing.
        BenchLua.ConfirmStill(state, jit, nameof(MethodCallBenchmark));
        state?.Dispose();
        nlua?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function: obj:Method(i)")]
    [BenchmarkCategory(JitOn)]
    public double RawCFunction() => RunLoop(rawRef, loopRef);

    /// <summary>
    /// Runs the same Lua loop as the raw row with only the object swapped, so the difference
    /// between them is the binding's cost.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: registered obj:Method(i)")]
    [BenchmarkCategory(JitOn)]
    public double Registered() => RunLoop(counterRef, loopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: classic obj:ClassicMethod(i)")]
    [BenchmarkCategory(JitOn)]
    public double RegisteredClassic() => RunLoop(counterRef, classicLoopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: fast obj:Named('counter', obj)")]
    [BenchmarkCategory(JitOn)]
    public double StringAndObject() => RunLoop(counterRef, namedLoopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: classic obj:ClassicNamed('counter', obj)")]
    [BenchmarkCategory(JitOn)]
    public double StringAndObjectClassic() => RunLoop(counterRef, classicNamedLoopRef);

    /// <summary>
    /// The counter only fills the first argument, which writeloop ignores; it makes its own buffer.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: ByteBuffer buf:WriteInt(i)")]
    [BenchmarkCategory(JitOn)]
    public double BufferWriteInt() => RunLoop(counterRef, writeLoopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: ByteBuffer buf:ReadInt()")]
    [BenchmarkCategory(JitOn)]
    public double BufferReadInt() => RunLoop(dataRef, readLoopRef);

    /// <summary>
    /// Call returns an array of results, and the loop's sum is its first element.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua 1.6.0: obj:Method(i)")]
    [BenchmarkCategory(JitOn)]
    public object NLuaMethod() => nluaLoop.Call(nluaCounter, Calls)[0];

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function: obj:Method(i), JIT off")]
    [BenchmarkCategory(JitOff)]
    public double RawCFunctionJitOff() => RunLoop(rawRef, loopRef);

    /// <summary>
    /// There is no separate classic row here, because Settle has already put the whole state on the
    /// classic path.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: registered obj:Method(i), JIT off")]
    [BenchmarkCategory(JitOff)]
    public double RegisteredJitOff() => RunLoop(counterRef, loopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: obj:Named('counter', obj), JIT off")]
    [BenchmarkCategory(JitOff)]
    public double StringAndObjectJitOff() => RunLoop(counterRef, namedLoopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: ByteBuffer buf:WriteInt(i), JIT off")]
    [BenchmarkCategory(JitOff)]
    public double BufferWriteIntJitOff() => RunLoop(counterRef, writeLoopRef);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lanternfall: ByteBuffer buf:ReadInt(), JIT off")]
    [BenchmarkCategory(JitOff)]
    public double BufferReadIntJitOff() => RunLoop(dataRef, readLoopRef);

    /// <summary>
    /// The colon call puts the object at index 1 and i at index 2. The return value is the number
    /// of results left on the stack, not the sum. Calls with 1, 2 and 3 on a zero sum push 1, 3 and
    /// 6.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawMethod(IntPtr l)
    {
        rawSum += (int)lua_tonumber(l, 2);
        lua_pushnumber(l, rawSum);
        return 1;
    }

    /// <summary>
    /// Expects an empty stack and leaves it empty. The function must be pushed before its two
    /// arguments; pcall pops all three and leaves either one result or the error message on top.
    /// </summary>
    private double RunLoop(int objRef, int fnRef)
    {
        lua_rawgeti(l, LUA_REGISTRYINDEX, fnRef);
        lua_rawgeti(l, LUA_REGISTRYINDEX, objRef);
        lua_pushnumber(l, Calls);
        if (lua_pcall(l, 2, 1, 0) != LUA_OK)
        {
            // Written in full because the ToString inherited from object would hide the statically
            // imported one.
            throw new InvalidOperationException(Lanternfall.Lua.Native.LuaApi.ToString(l, -1));
        }

        // Read before the stack is cleared, since settop discards the result.
        var r = lua_tonumber(l, -1);
        lua_settop(l, 0);
        return r;
    }

    /// <summary>
    /// Looks the global up once, so that its name lookup stays out of the measured calls. A name
    /// that does not exist gives the nil reference rather than an error here, and fails only when a
    /// loop uses it.
    /// </summary>
    private int GlobalRef(string name)
    {
        lua_pushvalue(l, LUA_GLOBALSINDEX);
        PushString(l, name);
        lua_rawget(l, -2);
        var r = luaL_ref(l, LUA_REGISTRYINDEX);
        lua_settop(l, 0);
        return r;
    }
}
