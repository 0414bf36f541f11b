using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Tweens;

/// <summary>
/// One frame of 10,000 UI rectangles sliding back and forth for ever: the tweening library advancing 10,000
/// glides, against a plain loop that moves the same rectangles with the same ease and timing. Neither may
/// allocate.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const int Count = 10_000;
    private const float Step = 1f / 60f;
    private const float Duration = 2f;
    private readonly UIRect[] rects = new UIRect[Count];
    private readonly Vector2[] from = new Vector2[Count];
    private readonly Vector2[] to = new Vector2[Count];
    private double clock;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-tweens") });
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        for (var i = 0; i < Count; i++)
        {
            var rect = (UIRect)SceneObject.CreateUI("r" + i, canvas.Placement).Placement;
            rect.AnchorOffset = new Vector2(i % 100, i / 100);
            rects[i] = rect;
            from[i] = rect.AnchorOffset;
            to[i] = from[i] + new Vector2(50f, -20f);
        }

        // The plain loop moves the same rectangles, so both sides pay the same for the writes.
        foreach (var rect in rects)
        {
            Tweening.Runner.AnimateAnchorOffset(rect, rect.AnchorOffset + new Vector2(50f, -20f), Duration)
                .WithEase(EaseCurve.QuadOut).WithLoops(-1, RepeatMode.BackAndForth);
        }

        // One frame so that the glides are past their first frame and take time.
        EngineLoop.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true, Description = "plain loop: 10,000 eased positions")]
    public void PlainLoop()
    {
        clock += Step;
        var loop = (long)Math.Floor(clock / Duration);
        var t = (float)((clock - (loop * Duration)) / Duration);
        if ((loop & 1) == 1)
        {
            t = 1f - t;
        }

        var rs = rects;
        for (var i = 0; i < rs.Length; i++)
        {
            var k = Eases.Evaluate(EaseCurve.QuadOut, t);
            rs[i].AnchorOffset = from[i] + ((to[i] - from[i]) * k);
        }
    }

    [Benchmark(Description = "runner: 10,000 glides advanced")]
    public void Runner() => Tweening.Runner.Advance(Step, Step);
}
