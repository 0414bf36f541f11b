using System.Collections;
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Engine;

/// <summary>
/// One headless frame of a scene that is idle: objects with every-frame callbacks, routines that wait, nothing
/// changing. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    [Params(0, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench") });
        for (var i = 0; i < Objects; i++)
        {
            var go = new SceneObject("o" + i);
            var ticker = go.AttachComponent<Ticker>();
            if (i % 10 == 0)
            {
                ticker.StartRoutine(Wait());
            }
        }

        // Reach steady state: starts run, lists settle.
        for (var i = 0; i < 10; i++)
        {
            EngineLoop.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void IdleFrame() => EngineLoop.Tick(1f / 60f);

    private static IEnumerator Wait()
    {
        while (true)
        {
            yield return null;
            yield return UntilFrameEnd.Instance;
        }
    }

    private sealed class Ticker : Component
    {
        private int count;

        protected override void Update() => count++;
    }
}
