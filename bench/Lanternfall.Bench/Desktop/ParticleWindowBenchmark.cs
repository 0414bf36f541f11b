using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Client.UI;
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
    private const int Effects = 10;
    private const int PerEffect = 1000;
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

        var random = new Random(1);
        for (var e = 0; e < Effects; e++)
        {
            var panel = Panel(canvas, e);
            for (var i = 0; i < PerEffect; i++)
            {
                var go = SceneObject.CreateUI("p", panel.Placement);
                var rt = (UIRect)go.Placement;
                rt.Extent = new Vector2(Size, Size);
                var image = go.AttachComponent<Image>();
                image.Sprite = tiles[i % tiles.Length];
                image.TakesPointer = false;
                var angle = random.NextSingle() * MathF.Tau;
                images.Add((rt, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (20f + (random.NextSingle() * 180f)), (random.NextSingle() - 0.5f) * 180f));
            }
        }

        Open();
        Warm(ImagesMovedFromCode);
    }

    [GlobalSetup(Target = nameof(ParticleEffects))]
    public void SetupParticles()
    {
        var canvas = Begin(out var spark);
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
            cloud.StartSize = new ValueRange(Size);
            cloud.StartRotation = new ValueRange(0f, 360f);
            cloud.Spin = new ValueRange(-90f, 90f);
            cloud.Spread = 360f;
            cloud.Gravity = new Vector3(0f, -100f, 0f);
            cloud.ColorOverLife = new ColorRamp((0f, Color.White), (1f, Color.Clear));
            cloud.Sheet.Enabled = true;
            cloud.Sheet.Columns = 4;
            cloud.Sheet.Rows = 2;
            go.AttachComponent<ParticleDrawer>().Material = new Material(Shader.Default) { BaseTexture = spark };
            go.AttachComponent<UIParticleSystem>();
            go.SetShown(true);
        }

        Open();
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
        var fade = 0.5f + (0.5f * MathF.Sin(time));
        for (var i = 0; i < images.Count; i++)
        {
            var (rt, image, velocity, spin) = images[i];
            var t = (time + (i * 0.0007f)) % 0.6f;
            rt.AnchorOffset = velocity * t;
            rt.AnglesInParent = new Vector3(0f, 0f, spin * t);
            image.Color = new Color(1f, 1f, 1f, fade);
        }

        Frame();
    }

    [Benchmark]
    public void ParticleEffects() => Frame();

    private static SceneObject Begin(out Texture spark)
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-particle-window") });
        Screen.SetSize(720, 1280, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();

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

    private static SceneObject Panel(SceneObject canvas, int index)
    {
        var go = SceneObject.CreateUI("fx" + index, canvas.Placement);
        var rt = (UIRect)go.Placement;
        rt.Extent = new Vector2(200f, 200f);
        rt.AnchorOffset = new Vector2((index % 3 * 220f) - 220f, (index / 3 * 260f) - 400f);
        return go;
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

    private static void Warm(Action frame)
    {
        for (var i = 0; i < 120; i++)
        {
            frame();
        }
    }
}
