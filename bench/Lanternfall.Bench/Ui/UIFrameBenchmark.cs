/*
 * Times whole engine frames over a fixed scene of images and texts, either untouched or with one
 * property changed just before the tick. Setup builds the scene, keeps one image rectangle and one
 * text for the benchmarks to change, and runs ten frames so that first-time work is not measured.
 * The two changing benchmarks step a frame counter to get a new value on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench.UI;

/// <summary>
/// A UI scene of 2,000 images and 200 text lines on one canvas at 1080 × 1920. The idle frame (nothing
/// changes) must allocate nothing; the others show the cost of one change a frame.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private const int Images = 2000;
    private const int Texts = 200;
    private Text? changing;
    private UIRect? moving;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-ui") });
        Screen.SetSize(1080, 1920, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        var textures = new[] { new Texture(64, 64), new Texture(64, 64), new Texture(64, 64) };
        var sprites = textures.Select(t => Sprite.Cut(t)).ToArray();
        var scroll = SceneObject.CreateUI("Scroll", canvas.Placement);
        scroll.AttachComponent<RectMask>();
        ((UIRect)scroll.Placement).Extent = new Vector2(700f, 1200f);
        for (var i = 0; i < Images; i++)
        {
            var go = SceneObject.CreateUI("img" + i, scroll.Placement);
            var rt = (UIRect)go.Placement;
            rt.Extent = new Vector2(32f, 32f);
            // Twenty columns 34 apart and 100 rows 12 apart: x runs from -340 to 306 and y from
            // -600 to 588, so the 32-unit images overlap between rows.
            rt.AnchorOffset = new Vector2((i % 20 * 34) - 340f, (i / 20 * 12) - 600f);
            var image = go.AttachComponent<Image>();
            // Sprites change every 50 images, not every image: 0 to 49 take the first, 50 to 99
            // the second, and 150 starts over.
            image.Sprite = sprites[i / 50 % sprites.Length];
        }

        for (var i = 0; i < Texts; i++)
        {
            var go = SceneObject.CreateUI("text" + i, canvas.Placement);
            var rt = (UIRect)go.Placement;
            rt.Extent = new Vector2(700f, 30f);
            // Lines are 30 high but only 6 apart, from 600 down to -594, so neighbours overlap.
            rt.AnchorOffset = new Vector2(0f, 600f - (i * 6f));
            var text = go.AttachComponent<Text>();
            text.FontSize = 22;
            text.Value = $"第 {i} 行 Line {i}: <color=#ffcc00>正在加载文件</color> 15/120";
        }

        // Found by the name given in the loop above, so the two must stay in step.
        changing = canvas.Placement.Find("text0")!.SceneObject.FindComponent<Text>();
        moving = (UIRect)scroll.Placement.ChildAt(0);
        for (var i = 0; i < 10; i++)
        {
            EngineLoop.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => EngineLoop.Tick(1f / 60f);

    [Benchmark]
    public void OneImageMoves()
    {
        // Runs through 1 to 99 and then 0, so x differs from the previous call's and each frame
        // has a real move to handle.
        moving!.AnchorOffset = new Vector2(++frame % 100, 0f);
        EngineLoop.Tick(1f / 60f);
    }

    [Benchmark]
    public void OneTextChanges()
    {
        // Odd counts give 16/120 and even ones 15/120, so the value changes on every call. Both
        // strings are literals, which keeps string building out of the measurement.
        changing!.Value = (++frame & 1) == 0 ? "第 0 行 Line 0: 正在加载文件 15/120" : "第 0 行 Line 0: 正在加载文件 16/120";
        EngineLoop.Tick(1f / 60f);
    }
}
