using BenchmarkDotNet.Attributes;
using Lanternfall.Client.Bindings;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Bench.Tweens;

/// <summary>
/// 1,000 glides whose step calls a Lua function with the current value, advanced for one frame, against
/// 1,000 calls of the same Lua function made straight from C#.
/// </summary>
[MemoryDiagnoser]
public class LuaStepBenchmark
{
    private const int Count = 1000;
    private const float Step = 1f / 60f;
    private LuaState state = null!;
    private LuaFunction function = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-tween-lua") });
        state = LuaState.Create();
        ScriptApi.Register(state);
        state.Start();
        // Interpreted on both sides: whether the JIT finds machine code memory differs between benchmark
        // processes, and would decide the ratio instead of the C# side being measured.
        state.DoString("jit.off() sum = 0 function step(v) sum = sum + v end");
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
        state.Dispose();
        EngineLoop.Shutdown();
    }

    [Benchmark(Baseline = true, Description = "C#: 1,000 direct calls of a Lua function")]
    public void DirectCalls()
    {
        var f = function;
        for (var i = 0; i < Count; i++)
        {
            f.Call(0.5);
        }
    }

    [Benchmark(Description = "runner: 1,000 glides each calling it on their step")]
    public void GlideSteps() => Tweening.Runner.Advance(Step, Step);
}
