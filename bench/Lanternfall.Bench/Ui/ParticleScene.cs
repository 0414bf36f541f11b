using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Bench.UI;

/// <summary>
/// The scene both particle benchmarks measure, headless and in a window: 10 panels of 1,000 particles, either as
/// UI particle effects or as plain images that C# moves, turns and fades every frame.
/// </summary>
internal static class ParticleScene
{
    public const int Effects = 10;
    public const int PerEffect = 1000;

    /// <summary>Starts an engine run with a canvas fitted to a screen of the given size.</summary>
    public static SceneObject Begin(string dataName, int width, int height)
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), dataName) });
        Screen.SetSize(width, height, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        return canvas;
    }

    /// <summary>The images, each of one of <paramref name="tiles"/> in turn (none: the white texture), with its own heading and spin.</summary>
    public static void AddImages(SceneObject canvas, float size, Sprite[]? tiles, List<(UIRect Rect, Image Image, Vector2 Velocity, float Spin)> images)
    {
        var random = new Random(1);
        for (var e = 0; e < Effects; e++)
        {
            var panel = Panel(canvas, e);
            for (var i = 0; i < PerEffect; i++)
            {
                var go = SceneObject.CreateUI("p", panel.Placement);
                var rt = (UIRect)go.Placement;
                rt.Extent = new Vector2(size, size);
                var image = go.AttachComponent<Image>();
                if (tiles is not null)
                {
                    image.Sprite = tiles[i % tiles.Length];
                }

                image.TakesPointer = false;
                var angle = random.NextSingle() * MathF.Tau;
                images.Add((rt, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (20f + (random.NextSingle() * 180f)), (random.NextSingle() - 0.5f) * 180f));
            }
        }
    }

    /// <summary>One frame's moves of the images: what a particle effect does for its particles.</summary>
    public static void MoveImages(List<(UIRect Rect, Image Image, Vector2 Velocity, float Spin)> images, float time)
    {
        var fade = 0.5f + (0.5f * MathF.Sin(time));
        for (var i = 0; i < images.Count; i++)
        {
            var (rt, image, velocity, spin) = images[i];
            var t = (time + (i * 0.0007f)) % 0.6f;
            rt.AnchorOffset = velocity * t;
            rt.AnglesInParent = new Vector3(0f, 0f, spin * t);
            image.Color = new Color(1f, 1f, 1f, fade);
        }
    }

    /// <summary>The effects, drawing from a sheet of 4 x 2 tiles of <paramref name="texture"/>.</summary>
    public static void AddEffects(SceneObject canvas, Texture texture, ValueRange startSize, NumberRamp? sizeOverLife)
    {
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
            cloud.StartSize = startSize;
            cloud.StartRotation = new ValueRange(0f, 360f);
            cloud.Spin = new ValueRange(-90f, 90f);
            cloud.Spread = 360f;
            cloud.Gravity = new Vector3(0f, -100f, 0f);
            cloud.ColorOverLife = new ColorRamp((0f, Color.White), (1f, Color.Clear));
            cloud.SizeOverLife = sizeOverLife;
            cloud.Sheet.Enabled = true;
            cloud.Sheet.Columns = 4;
            cloud.Sheet.Rows = 2;
            go.AttachComponent<ParticleDrawer>().Material = new Material(Shader.Default) { BaseTexture = texture };
            go.AttachComponent<UIParticleSystem>();
            go.SetShown(true);
        }
    }

    /// <summary>Fails unless nearly every particle the effects may hold is live (after the warm-up).</summary>
    public static void CheckLive(SceneObject canvas)
    {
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

    /// <summary>Runs 120 frames, so that the effects are full and the meshes have their room.</summary>
    public static void Warm(Action frame)
    {
        for (var i = 0; i < 120; i++)
        {
            frame();
        }
    }

    private static SceneObject Panel(SceneObject canvas, int index)
    {
        var go = SceneObject.CreateUI("fx" + index, canvas.Placement);
        var rt = (UIRect)go.Placement;
        rt.Extent = new Vector2(200f, 200f);
        rt.AnchorOffset = new Vector2((index % 3 * 220f) - 220f, (index / 3 * 260f) - 400f);
        return go;
    }
}
