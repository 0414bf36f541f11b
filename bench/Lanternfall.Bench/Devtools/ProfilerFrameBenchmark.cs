using BenchmarkDotNet.Attributes;
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Bench.Devtools;

/// <summary>
/// The frame profiler's cost per frame: one headless engine frame of 1,000 objects with every-frame callbacks
/// and a Lua update that does about 50 µs of work inside its own slice (as the game's tick does), with the
/// profiler off (the baseline), measuring frames, and measuring frames with the Lua profiler sampling every
/// millisecond. The steady state allocates nothing unless Lua samples are being collected.
/// </summary>
[MemoryDiagnoser]
public class ProfilerFrameBenchmark
{
    private LuaState? lua;
    private LuaProfiler? sampler;

    [Params(ProfilingMode.Off, ProfilingMode.Frames, ProfilingMode.FramesAndLua)]
    public ProfilingMode Profiling { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench") });
        lua = LuaState.Create();
        var work = (LuaFunction)lua.DoString("""
            local function step(n) local x = 0 for i = 1, n do x = x + (i % 7) end return x end
            return function() return step(20000) end
            """)[0]!;
        new SceneObject("lua").AttachComponent<LuaTick>().Work = work;
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("o" + i).AttachComponent<Ticker>();
        }

        var profiler = EngineLoop.Profiler;
        profiler.Enabled = Profiling != ProfilingMode.Off;
        if (Profiling == ProfilingMode.FramesAndLua)
        {
            sampler = new LuaProfiler(() => lua, Path.GetTempPath());
            sampler.Start(profiler);
        }

        for (var i = 0; i < 400; i++)
        {
            EngineLoop.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        sampler?.Stop(EngineLoop.Profiler);
        EngineLoop.Shutdown();
        lua?.Dispose();
    }

    [Benchmark]
    public void Frame() => EngineLoop.Tick(1f / 60f);

    private sealed class Ticker : Component
    {
        private int count;

        protected override void Update() => count++;
    }

    private sealed class LuaTick : Component
    {
        private int slice = -1;

        public LuaFunction? Work { get; set; }

        protected override void Update()
        {
            var profiler = EngineLoop.Profiler;
            if (profiler.Enabled)
            {
                profiler.Enter(slice < 0 ? slice = profiler.DefineSlice("Lua update") : slice);
            }

            Work!.Call();
            profiler.Exit();
        }
    }
}
