using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Bench.UI;
using Lanternfall.Desktop;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Desktop;

/// <summary>
/// Frames of a window (run under a display, e.g. xvfb-run) with 10 UI particle effects of 1,000 live particles
/// each, against the same 10,000 particles as plain images that C# moves, turns and fades every frame: the same
/// texture (a sheet of 4 x 2 sparks: a particle steps through the tiles over its life, an image shows one), 8 x 8
/// units each on both sides (the particles keep their start size), a 720 x 1280 screen in a 450 x 800 window, as
/// <see cref="WindowDrawBenchmark"/> draws it. Each operation is one whole frame: simulated or moved, laid out,
/// drawn and presented, unpaced.
/// </summary>
[MemoryDiagnoser]
public class ParticleWindowBenchmark
{
    private const float Step = 1f / 60f;
    private const float Size = 8f;
    private readonly List<(UIRect Rect, Image Image, Vector2 Velocity, float Spin)> images = [];
    private DesktopHost? host;
    private float time;

    /// <summary>
    /// Whether frames are drawn in the window; without it the same frames run headless (the draw list built,
    /// nothing drawn), so the two together give each side's cost of drawing alone.
    /// </summary>
    [Params(true, false)]
    public bool Windowed { get; set; }

    [GlobalSetup(Target = nameof(ImagesMovedFromCode))]
    public void SetupImages()
    {
        var canvas = Begin(out var spark);
        var tiles = new Sprite[8];
        for (var t = 0; t < tiles.Length; t++)
        {
            tiles[t] = Sprite.Cut(spark, new Rect(t % 4 * 16, t / 4 * 16, 16, 16), new Vector2(0.5f, 0.5f));
        }

        ParticleScene.AddImages(canvas, Size, tiles, images);
        Open();
        ParticleScene.Warm(ImagesMovedFromCode);
    }

    [GlobalSetup(Target = nameof(ParticleEffects))]
    public void SetupParticles()
    {
        var canvas = Begin(out var spark);
        ParticleScene.AddEffects(canvas, spark, new ValueRange(Size), null);
        Open();
        ParticleScene.Warm(ParticleEffects);
        ParticleScene.CheckLive(canvas);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Close();
        host = null;
        images.Clear();
        EngineLoop.Shutdown();
    }

    /// <summary>The baseline: each image is one particle that C# moves, turns and fades itself.</summary>
    [Benchmark(Baseline = true)]
    public void ImagesMovedFromCode()
    {
        time += Step;
        ParticleScene.MoveImages(images, time);
        Frame();
    }

    [Benchmark]
    public void ParticleEffects() => Frame();

    private static SceneObject Begin(out Texture spark)
    {
        var canvas = ParticleScene.Begin("lf-bench-particle-window", 720, 1280);

        // A sheet of 4 x 2 soft round sparks, each 16 x 16 and of its own warmth: opaque in the middle, fading to
        // nothing at the edge.
        spark = new Texture(64, 32, TextureFormat.Rgba32, "sparks");
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var tile = (x / 16) + (y / 16 * 4);
                var d = MathF.Sqrt(((x % 16 - 7.5f) * (x % 16 - 7.5f)) + ((y % 16 - 7.5f) * (y % 16 - 7.5f))) / 8f;
                var a = (byte)(255f * Math.Clamp(1f - d, 0f, 1f));
                spark.SetPixel(x, y, new Color8(255, (byte)(160 + (tile * 10)), (byte)(80 + (tile * 15)), a));
            }
        }

        spark.Upload();
        return canvas;
    }

    private void Frame()
    {
        if (host is null)
        {
            EngineLoop.Tick(Step);
        }
        else
        {
            host.RunFrame(Step);
        }
    }

    private void Open()
    {
        if (!Windowed)
        {
            return;
        }

        host = new DesktopHost(new DesktopOptions { Paced = false, ShowFrameTime = false, WindowWidth = 450, WindowHeight = 800 });
        host.Open();
    }
}
