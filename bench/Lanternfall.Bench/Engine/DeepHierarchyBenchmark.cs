using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Engine;

/// <summary>
/// Building a chain of objects, each under the one before. Made under its parent at once (the baseline) or
/// made as a root and then moved under it with MoveUnder: the two must stay within a constant factor of each
/// other at every depth, that is, both linear in the number of objects.
/// </summary>
[MemoryDiagnoser]
public class DeepHierarchyBenchmark
{
    [Params(2_000, 20_000)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup() =>
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench") });

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true, Description = "made under the parent")]
    public int MadeUnderParent()
    {
        var root = new SceneObject("root");
        var parent = root.Placement;
        for (var i = 1; i < Depth; i++)
        {
            parent = new SceneObject("o", parent).Placement;
        }

        EngineObject.DestroyAtOnce(root);
        return Depth;
    }

    [Benchmark(Description = "moved under the parent")]
    public int MovedUnderParent()
    {
        var root = new SceneObject("root");
        var parent = root.Placement;
        for (var i = 1; i < Depth; i++)
        {
            var t = new SceneObject("o").Placement;
            t.MoveUnder(parent);
            parent = t;
        }

        EngineObject.DestroyAtOnce(root);
        return Depth;
    }
}
