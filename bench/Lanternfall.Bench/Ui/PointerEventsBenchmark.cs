using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench.UI;

/// <summary>
/// Pointer input through the event system over a screen of 1,000 background images and a scroll view of 200
/// buttons (with their labels): the cost of a frame that taps a button, of a frame of a drag that scrolls the
/// list, and of one hit test, against a frame with no input. None of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class PointerEventsBenchmark
{
    private const int Backgrounds = 1000;
    private const int Buttons = 200;
    private int clicks;
    private int step;
    private bool down;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-pointer") });
        InputRouter.EnsureCurrent();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        for (var i = 0; i < Backgrounds; i++)
        {
            var go = SceneObject.CreateUI("bg" + i, canvas.Placement);
            var rt = (UIRect)go.Placement;
            rt.Extent = new Vector2(36f, 36f);
            rt.AnchorOffset = new Vector2((i % 20 * 36) - 342f, (i / 20 * 25) - 620f);
            go.AttachComponent<Image>();
        }

        var scroll = ControlKit.CreateScrollView(canvas.Placement, width: 600f, height: 1000f);
        scroll.Inertia = false;
        scroll.EdgeMode = ScrollEdgeMode.Free;
        var content = scroll.Content!;
        content.Extent = new Vector2(600f, Buttons * 100f);
        for (var i = 0; i < Buttons; i++)
        {
            var button = ControlKit.CreateButton(content, "b" + i, "按钮 " + i, 560f, 90f);
            var rt = (UIRect)button.Placement;
            rt.AnchorLow = rt.AnchorHigh = new Vector2(0.5f, 1f);
            rt.AnchorOffset = new Vector2(0f, -50f - (i * 100f));
            button.OnClick.Listen(() => clicks++);
        }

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
    public void TapFrame()
    {
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(360f, 1050f)));
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, new Vector2(360f, 1050f)));
        EngineLoop.Tick(1f / 60f);
    }

    [Benchmark]
    public void DragFrame()
    {
        if (!down)
        {
            InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(360f, 640f)));
            down = true;
        }

        // Up and down over 400 px, 20 px a frame.
        var y = 640f + (MathF.Abs((++step % 40) - 20) * 20f) - 200f;
        InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, new Vector2(360f, y)));
        EngineLoop.Tick(1f / 60f);
    }

    [Benchmark]
    public bool HitTest() => InputRouter.Current!.PointerHit(new Vector2(360f, 700f + (++step % 300))).IsValid;
}
