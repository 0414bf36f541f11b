using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Client.UI;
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
    private const int Effects = 10;
    private const int PerEffect = 1000;
    private readonly List<(UIRect Rect, Image Image, Vector2 Velocity, float Spin)> images = [];
    private float time;

    [GlobalSetup(Target = nameof(ImagesMovedFromCode))]
    public void SetupImages()
    {
        var canvas = Begin();
        var random = new Random(1);
        for (var e = 0; e < Effects; e++)
        {
            var panel = Panel(canvas, e);
            for (var i = 0; i < PerEffect; i++)
            {
                var go = SceneObject.CreateUI("p", panel.Placement);
                var rt = (UIRect)go.Placement;
                rt.Extent = new Vector2(8f, 8f);
                var image = go.AttachComponent<Image>();
                image.TakesPointer = false;
                var angle = random.NextSingle() * MathF.Tau;
                images.Add((rt, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (20f + (random.NextSingle() * 180f)), (random.NextSingle() - 0.5f) * 180f));
            }
        }

        Warm(ImagesMovedFromCode);
    }

    [GlobalSetup(Target = nameof(ParticleEffects))]
    public void SetupParticles()
    {
        var canvas = Begin();
        var spark = new Texture(16, 16, TextureFormat.Rgba32, "spark");
        for (var e = 0; e < Effects; e++)
        {
            var go = Panel(canvas, e);
            go.SetShown(false);
            var cloud = go.AttachComponent<ParticleCloud>();
            cloud.Seed = (uint)(e + 1);
            cloud.Capacity = PerEffect;
            cloud.Rate = 2500f;
            cloud.Lifetime = new ValueRange(0.5f, 0.7f);
            cloud.StartSpeed = new ValueRange(20f, 200f);
            cloud.StartSize = new ValueRange(6f, 10f);
            cloud.StartRotation = new ValueRange(0f, 360f);
            cloud.Spin = new ValueRange(-90f, 90f);
            cloud.Spread = 360f;
            cloud.Gravity = new Vector3(0f, -100f, 0f);
            cloud.ColorOverLife = new ColorRamp((0f, Color.White), (1f, Color.Clear));
            cloud.SizeOverLife = new NumberRamp((0f, 1f), (1f, 0.3f));
            cloud.Sheet.Enabled = true;
            cloud.Sheet.Columns = 4;
            cloud.Sheet.Rows = 2;
            go.AttachComponent<ParticleDrawer>().Material = new Material(Shader.Default) { BaseTexture = spark };
            go.AttachComponent<UIParticleSystem>();
            go.SetShown(true);
        }

        Warm(ParticleEffects);
        var live = 0;
        var clouds = new List<ParticleCloud>();
        canvas.FindComponentsBelow(clouds);
        foreach (var c in clouds)
        {
            live += c.ParticleCount;
        }

        if (live < Effects * PerEffect * 0.95)
        {
            throw new InvalidOperationException($"Only {live} particles are live.");
        }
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
        var fade = 0.5f + (0.5f * MathF.Sin(time));
        for (var i = 0; i < images.Count; i++)
        {
            var (rt, image, velocity, spin) = images[i];
            var t = (time + (i * 0.0007f)) % 0.6f;
            rt.AnchorOffset = velocity * t;
            rt.AnglesInParent = new Vector3(0f, 0f, spin * t);
            image.Color = new Color(1f, 1f, 1f, fade);
        }

        EngineLoop.Tick(dt);
    }

    [Benchmark]
    public void ParticleEffects() => EngineLoop.Tick(1f / 60f);

    private static SceneObject Begin()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-particles") });
        Screen.SetSize(1080, 1920, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        return canvas;
    }

    private static SceneObject Panel(SceneObject canvas, int index)
    {
        var go = SceneObject.CreateUI("fx" + index, canvas.Placement);
        var rt = (UIRect)go.Placement;
        rt.Extent = new Vector2(200f, 200f);
        rt.AnchorOffset = new Vector2((index % 3 * 220f) - 220f, (index / 3 * 260f) - 400f);
        return go;
    }

    private static void Warm(Action frame)
    {
        for (var i = 0; i < 120; i++)
        {
            frame();
        }
    }
}
