/*
 * Times mesh rebuilds of a text with markup against a text holding the same visible characters
 * without it. Setup repeats one marked-up sample, strips its tags for the plain copy, puts both
 * texts on one canvas and ticks the engine before checking that the effects exist. Each benchmark
 * then hands one of the two texts to a shared helper, which rebuilds it directly instead of
 * ticking a whole frame.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Bench.UI;

/// <summary>
/// One mesh rebuild of 1,000 characters of marked-up text (every kind of span, nested, with image spans)
/// against the plain engine text rebuilding the same characters without markup. "Rebuild" keeps the layout
/// (a colour change); "Relayout" lays the text out again (a text change). After warm-up neither allocates.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RichTextRebuildBenchmark
{
    /// <summary>
    /// Without its tags this comes to 46 characters, spaces and the line break included; the image
    /// span leaves none.
    /// </summary>
    private const string Segment =
        "<outline=1,1,#000><gradient=#fff,#f80>Gold</gradient></outline> <underline=#fff><click>go <b>now</b></click></underline> " +
        "<strickout=#f00>old</strickout> <shadow><color=#8f8>霞光万道</color></shadow><image=16,16,coin></image> <text>plain words</text> " +
        "<underline=#ff0><gradient=#fff,#00f><strickout=#0ff>deep</strickout></gradient></underline>, <size=30>big</size> 金币\n";

    private Text? plain;
    private UIRichText? rich;

    /// <summary>Characters the player sees in each text.</summary>
    public int VisibleCharacters { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-richtext") });
        Screen.SetSize(720, 1280, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();

        var markup = new StringBuilder();
        var visible = new StringBuilder();
        // Only visible characters count towards the limit, and segments are added whole: 21 give
        // 966, so the loop ends after 22, at 1,012.
        while (visible.Length < 1000)
        {
            markup.Append(Segment);
            // The pattern cuts from each "<" to the next ">", so an attribute in Segment must not
            // contain ">" or part of it would stay in the plain text.
            visible.Append(Regex.Replace(Segment, "<[^>]*>", string.Empty));
        }

        VisibleCharacters = visible.Length;
        plain = Make<Text>(canvas.Placement, visible.ToString());
        rich = Make<UIRichText>(canvas.Placement, markup.ToString());
        for (var k = 0; k < 3; k++)
        {
            EngineLoop.Tick(1f / 60f);
        }

        // Effects such as underlines need vertices beyond those of the letters, so a count no
        // higher than the plain text's means the benchmarks would be timing unstyled text.
        if (rich.parsedText.Length == 0 || rich.Mesh.CurrentVertCount <= plain.Mesh.CurrentVertCount)
        {
            throw new InvalidOperationException("The rich text did not build its effects.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Rebuild")]
    public int PlainRebuild() => Rebuild(plain!, relayout: false);

    [Benchmark]
    [BenchmarkCategory("Rebuild")]
    public int RichRebuild() => Rebuild(rich!, relayout: false);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Relayout")]
    public int PlainRelayout() => Rebuild(plain!, relayout: true);

    [Benchmark]
    [BenchmarkCategory("Relayout")]
    public int RichRelayout() => Rebuild(rich!, relayout: true);

    private static int Rebuild(Text text, bool relayout)
    {
        // The string itself stays the same, so the layout has to be dropped by hand to be made
        // again.
        if (relayout)
        {
            text.Shaper.Invalidate();
        }

        // Marking comes first because RebuildIfDirty acts only on a text that is marked. The
        // returned vertex count gives the benchmark a result that depends on the rebuild.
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
