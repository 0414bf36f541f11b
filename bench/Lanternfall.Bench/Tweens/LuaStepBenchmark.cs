using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lanternfall.Bench.Lua;
using Lanternfall.Client.Bindings;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Bench.Tweens;

/// <summary>
/// 1,000 glides whose step calls a Lua function with the current value, advanced for one frame, against
/// 1,000 calls of the same Lua function made straight from C#: with the JIT as the App has it, and with the
/// JIT off on both sides (what a launch without machine code memory runs).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaStepBenchmark
{
    private const string JitOn = "JIT on";
    private const string JitOff = "JIT off";
    private const int Count = 1000;
    private const float Step = 1f / 60f;
    private LuaState state = null!;
    private LuaFunction function = null!;
    private bool jit;

    [GlobalSetup(Targets = [nameof(DirectCalls), nameof(GlideSteps)])]
    public void Setup()
    {
        BenchLua.Reserve();
        SetupLua(jit: true);
    }

    [GlobalSetup(Targets = [nameof(DirectCallsJitOff), nameof(GlideStepsJitOff)])]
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
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-tween-lua") });
        state = BenchLua.Create();
        ScriptApi.Register(state);
        state.Start();
        BenchLua.Settle(state, jit, nameof(LuaStepBenchmark));
        state.DoString("sum = 0 function step(v) sum = sum + v end");
        function = state.GetFunction("step") ?? throw new InvalidOperationException("step is missing");
        var callback = new LuaValueCallback(function);
        for (var i = 0; i < Count; i++)
        {
            Tweening.Runner.AnimateValue(0f, 1f, 2f).WithLoops(-1, RepeatMode.BackAndForth).WhenStepped(callback);
        }

        EngineLoop.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchLua.ConfirmStill(state, jit, nameof(LuaStepBenchmark));
        state.Dispose();
        EngineLoop.Shutdown();
    }

    [Benchmark(Baseline = true, Description = "C#: 1,000 direct calls of a Lua function")]
    [BenchmarkCategory(JitOn)]
    public void DirectCalls() => CallDirectly();

    [Benchmark(Description = "runner: 1,000 glides each calling it on their step")]
    [BenchmarkCategory(JitOn)]
    public void GlideSteps() => Tweening.Runner.Advance(Step, Step);

    [Benchmark(Baseline = true, Description = "C#: 1,000 direct calls of a Lua function, JIT off")]
    [BenchmarkCategory(JitOff)]
    public void DirectCallsJitOff() => CallDirectly();

    [Benchmark(Description = "runner: 1,000 glides each calling it on their step, JIT off")]
    [BenchmarkCategory(JitOff)]
    public void GlideStepsJitOff() => Tweening.Runner.Advance(Step, Step);

    private void CallDirectly()
    {
        var f = function;
        for (var i = 0; i < Count; i++)
        {
            f.Call(0.5);
        }
    }
}
