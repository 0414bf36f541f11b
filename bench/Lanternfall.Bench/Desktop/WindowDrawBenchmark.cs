using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Desktop;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using DrawMode = Raylib_cs.DrawMode;
using Rlgl = Raylib_cs.Rlgl;

namespace Lanternfall.Bench.Desktop;

/// <summary>
/// Frames of a window (run under a display, e.g. xvfb-run) showing 2,000 images and 200 text lines at
/// 720 × 1280. Interleaved, they come in groups of ten images and a line, so the texture switches between the
/// image atlas and the font atlas 400 times a frame; otherwise all lines are drawn first. The baseline
/// hands the very same quads to rlgl straight from arrays built once; the backend's frames draw them from
/// the engine's draw list (with and without the engine's own frame around it). Each frame is presented,
/// unpaced: the custom frames at once, the engine's frames once the next one has run its scripts and layout.
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmark
{
    private const int Groups = 200;
    private const int ImagesPerGroup = 10;
    private DesktopHost? host;
    private Action? rawDraw;
    private Action? drawListOnly;
    private readonly Action nothing = () => { };
    private RawQuads raw;

    [Params(true, false)]
    public bool Interleaved { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-desktop") });
        BuildScene();
        host = new DesktopHost(new DesktopOptions { Paced = false, ShowFrameTime = false, WindowWidth = 450, WindowHeight = 800 });
        host.Open();
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(1f / 60f);
        }

        raw = RawQuads.From(UISystem.DrawList);
        rawDraw = raw.Submit;
        var renderer = host.Renderer!;
        drawListOnly = () => renderer.Draw(UISystem.DrawList);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Close();
        EngineLoop.Shutdown();
    }

    /// <summary>Clearing and presenting the game screen alone: the fixed cost of a window frame.</summary>
    [Benchmark]
    public void EmptyFrame() => host!.RunCustomFrame(nothing);

    [Benchmark(Baseline = true)]
    public void RawRlglQuads() => host!.RunCustomFrame(rawDraw!);

    [Benchmark]
    public void BackendDrawList() => host!.RunCustomFrame(drawListOnly!);

    [Benchmark]
    public void BackendEngineFrame() => host!.RunFrame(1f / 60f);

    private void BuildScene()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        var atlas = new Texture(128, 128, TextureFormat.Rgba32, "atlas");
        atlas.FillBlock(new PixelRect(0, 0, 64, 64), new Color8(230, 90, 60, 255));
        atlas.FillBlock(new PixelRect(64, 0, 64, 64), new Color8(80, 200, 120, 255));
        atlas.FillBlock(new PixelRect(0, 64, 64, 64), new Color8(70, 120, 240, 255));
        atlas.FillBlock(new PixelRect(64, 64, 64, 64), new Color8(240, 220, 90, 255));
        atlas.Upload();
        var sprites = new[]
        {
            Sprite.Cut(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f)),
            Sprite.Cut(atlas, new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f)),
            Sprite.Cut(atlas, new Rect(0, 64, 64, 64), new Vector2(0.5f, 0.5f)),
            Sprite.Cut(atlas, new Rect(64, 64, 64, 64), new Vector2(0.5f, 0.5f)),
        };
        var random = new Random(7);
        var textRoot = SceneObject.CreateUI("texts", canvas.Placement);
        ((UIRect)textRoot.Placement).Extent = new Vector2(720, 1280);
        for (var g = 0; g < Groups; g++)
        {
            for (var i = 0; i < ImagesPerGroup; i++)
            {
                var go = SceneObject.CreateUI("img", canvas.Placement);
                var rt = (UIRect)go.Placement;
                var size = random.Next(20, 40);
                rt.Extent = new Vector2(size, size);
                rt.AnchorOffset = new Vector2(random.Next(-340, 340), random.Next(-620, 620));
                var image = go.AttachComponent<Image>();
                image.Sprite = sprites[(g + i) % sprites.Length];
                image.Color = new Color(1f, 1f, 1f, 0.9f);
            }

            var line = SceneObject.CreateUI("text", Interleaved ? canvas.Placement : textRoot.Placement);
            var lrt = (UIRect)line.Placement;
            lrt.Extent = new Vector2(680, 24);
            lrt.AnchorOffset = new Vector2(0, 630 - (g * 6.3f));
            var text = line.AttachComponent<Text>();
            text.FontSize = 16;
            text.Value = $"第 {g} 行 Line {g}: 正在加载文件 loading {g % 120}/120";
        }
    }

    /// <summary>The draw list's quads copied once into flat arrays, in order, with the texture of each run.</summary>
    private readonly struct RawQuads(UIDrawVertex[] vertices, uint[] runTextures, int[] runEnds)
    {
        public static RawQuads From(UIDrawList list)
        {
            var vertices = new List<UIDrawVertex>();
            var textures = new List<uint>();
            var ends = new List<int>();
            var all = list.Vertices;
            var indices = list.Indices;
            foreach (var batch in list.Batches)
            {
                var id = ((GpuTexture)batch.Texture.BackendHandle!).Id;
                for (var i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i += 6)
                {
                    var s = indices[i];
                    vertices.Add(all[s]);
                    vertices.Add(all[s + 1]);
                    vertices.Add(all[s + 2]);
                    vertices.Add(all[s + 3]);
                }

                textures.Add(id);
                ends.Add(vertices.Count);
            }

            return new RawQuads([.. vertices], [.. textures], [.. ends]);
        }

        public void Submit()
        {
            var start = 0;
            for (var r = 0; r < runTextures.Length; r++)
            {
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.SetTexture(runTextures[r]);
                for (var i = start; i < runEnds[r]; i++)
                {
                    ref readonly var v = ref vertices[i];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }

                Rlgl.End();
                start = runEnds[r];
            }

            Rlgl.DrawRenderBatchActive();
        }
    }
}
