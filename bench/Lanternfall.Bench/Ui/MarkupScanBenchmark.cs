using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Bench.UI;

/// <summary>
/// Laying out 1 M characters of hostile markup, in the engine text and in the rich text widget, against the
/// engine text laying out 1 M plain letters. Shapes: only "&lt;"; "&lt;" with one "&gt;" at the very end; and
/// quad tags whose attributes hold the next tag ("&lt;quad x=&lt;quad x=...&gt;"). A reader that looks for the
/// tag's end from every "&lt;" takes seconds on each; a linear one takes a few times the plain letters.
/// </summary>
[MemoryDiagnoser]
public class MarkupScanBenchmark
{
    private const int Length = 1_000_000;

    private readonly UIRichTextParser parser = new();
    private readonly Stack<UIRichText.Effect> effects = new();
    private string hostile = string.Empty;
    private Text? plain;
    private Text? marked;
    private UIRichText? rich;

    [Params("lt", "lt-then-gt", "quad-attributes")]
    public string Shape { get; set; } = "lt";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-markup") });
        Screen.SetSize(720, 1280, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        hostile = Shape switch
        {
            "lt" => new string('<', Length),
            "lt-then-gt" => new string('<', Length - 1) + ">",
            _ => string.Concat(Enumerable.Repeat("<quad x=", Length / 8)) + ">",
        };
        plain = Make<Text>(canvas.Placement, new string('a', Length));
        marked = Make<Text>(canvas.Placement, hostile);
        rich = Make<UIRichText>(canvas.Placement, hostile);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true)]
    public int PlainLetters() => Relayout(plain!);

    [Benchmark]
    public int EngineText() => Relayout(marked!);

    [Benchmark]
    public int RichText() => Relayout(rich!);

    /// <summary>The rich text's own markup reader alone, without the layout.</summary>
    [Benchmark]
    public int RichParse()
    {
        parser.reset(hostile);
        effects.Clear();
        var effect = default(UIRichText.Effect);
        var tags = 0;
        while (parser.parseEffect(effects, ref effect, out _))
        {
            tags++;
        }

        return tags;
    }

    private static int Relayout(Text text)
    {
        text.Shaper.Invalidate();
        text.MarkMeshChanged();
        text.RebuildIfDirty();
        return text.Mesh.CurrentVertCount;
    }

    private static T Make<T>(Placement canvas, string value)
        where T : Text, new()
    {
        var go = SceneObject.CreateUI(typeof(T).Name, canvas);
        ((UIRect)go.Placement).Extent = new Vector2(700f, 2400f);
        var text = go.AttachComponent<T>();
        text.FontSize = 22;
        text.WidthOverflow = WidthOverflowMode.Wrap;
        text.HeightOverflow = HeightOverflowMode.Overflow;
        text.Value = value;
        return text;
    }
}
