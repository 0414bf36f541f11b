using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench.UI;

/// <summary>
/// One headless frame of 10 UI particle effects of 1,000 live particles each (simulated, and their meshes
/// rebuilt and put in the draw list), against the same 10,000 particles as plain images whose rectangles and
/// colours C# moves every frame. Both must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private readonly List<(UIRect Rect, Image Image, Vector2 Velocity, float Spin)> images = [];
    private float time;

    [GlobalSetup(Target = nameof(ImagesMovedFromCode))]
    public void SetupImages()
    {
        var canvas = ParticleScene.Begin("lf-bench-particles", 1080, 1920);
        ParticleScene.AddImages(canvas, 8f, null, images);
        ParticleScene.Warm(ImagesMovedFromCode);
    }

    [GlobalSetup(Target = nameof(ParticleEffects))]
    public void SetupParticles()
    {
        var canvas = ParticleScene.Begin("lf-bench-particles", 1080, 1920);
        var spark = new Texture(16, 16, TextureFormat.Rgba32, "spark");
        ParticleScene.AddEffects(canvas, spark, new ValueRange(6f, 10f), new NumberRamp((0f, 1f), (1f, 0.3f)));
        ParticleScene.Warm(ParticleEffects);
        ParticleScene.CheckLive(canvas);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        images.Clear();
        EngineLoop.Shutdown();
    }

    /// <summary>The baseline: each image is one particle that C# moves, turns and fades itself.</summary>
    [Benchmark(Baseline = true)]
    public void ImagesMovedFromCode()
    {
        const float dt = 1f / 60f;
        time += dt;
        ParticleScene.MoveImages(images, time);
        EngineLoop.Tick(dt);
    }

    [Benchmark]
    public void ParticleEffects() => EngineLoop.Tick(1f / 60f);
}
