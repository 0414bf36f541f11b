using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Ui;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Bench.Ui;

/// <summary>
/// A vertical list of 100,000 entries (an image and a text each) in a 720 x 1200 view, scrolled by 37 pixels
/// every frame, through the scroll view's position event as a finger would. One frame with native callbacks
/// shows the list's own cost (it should allocate nothing once every entry on the way has been shown
/// once: an entry's object name is made the first time it is shown); one with Lua callbacks that fill the
/// text and the image shows a game's frame. <see cref="RefreshPositions"/> is the cost per entry of the
/// position pass, which walks every entry.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmark
{
    private const int Entries = 100_000;
    private const float RowHeight = 100f;
    private const float Step = 37f;

    private readonly Dictionary<bool, (UIList List, UIRect Content)> lists = [];
    private LuaState? lua;
    private UIList? idle;
    private int shown;
    private float sweep = 1f;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-list") });
        lua = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(lua);
        LuaDelegates.Init();
        lua.Start();
        var canvas = SceneObject.CreateUi("Canvas").AddComponent<Canvas>();
        var icons = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture(32, 32))).ToArray();
        lua.SetGlobal("icons", icons);

        foreach (var native in new[] { true, false })
        {
            var list = MakeList(canvas.Transform);
            if (native)
            {
                list.setProxy("onItemShow", () => shown++);
                list.setProxy("onItemHide", () => shown--);
            }
            else
            {
                lua.SetGlobal("list", list);
                lua.DoString("""
                    list:setProxy({}, 'onItemShow', function(self, item, name, icon)
                        local go = item.go
                        go:GetComponentInChildren('Text').text = name
                        go:GetComponent('Image').sprite = icons[icon]
                    end)
                    """);
            }

            for (var i = 0; i < Entries; i++)
            {
                list.addItem("第 " + i + " 项 entry", (i % 4) + 1);
            }

            list.refresh(false);
            lists[native] = (list, list.RectContent!);
        }

        idle = lists[true].List;
        for (var i = 0; i < 5; i++)
        {
            EngineLoop.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        lua?.Dispose();
        EngineLoop.Shutdown();
    }

    /// <summary>A frame with both lists on screen and nothing moving.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => EngineLoop.Tick(1f / 60f);

    [Benchmark]
    public void ScrollFrameNative() => Scroll(lists[true].Content);

    [Benchmark]
    public void ScrollFrameLua() => Scroll(lists[false].Content);

    /// <summary>Up and down over the first 400 entries: every entry met was shown before, so nothing is made.</summary>
    [Benchmark]
    public void ScrollBackAndForthNative()
    {
        var content = lists[true].Content;
        var y = content.AnchoredPosition.Y + (Step * sweep);
        if (y < 0f || y > 400 * RowHeight)
        {
            sweep = -sweep;
            y = content.AnchoredPosition.Y + (Step * sweep);
        }

        content.AnchoredPosition = new Vector2(0f, y);
        EngineLoop.Tick(1f / 60f);
    }

    /// <summary>One position pass over all 100,000 entries, reported per entry.</summary>
    [Benchmark(OperationsPerInvoke = Entries)]
    public int RefreshPositions() => idle!.refreshPositions();

    private static UIList MakeList(Transform parent)
    {
        var root = Place("list", parent, 0, 40, 720, 1200);
        root.SetActive(false);
        var view = Place("view", root.Transform, 0, 0, 720, 1200);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Inertia = false;
        var content = Place("content", view.Transform, 0, 0, 720, 1200);
        scroll.Content = (UIRect)content.Transform;
        var template = Place("entry", content.Transform, 0, 0, 720, RowHeight);
        template.AddComponent<Image>();
        var label = Place("label", template.Transform, 120, 20, 560, 60);
        label.AddComponent<Text>().FontSize = 28;
        var list = root.AddComponent<UIList>();
        root.SetActive(true);
        return list;
    }

    private static SceneObject Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = SceneObject.CreateUi(name, parent);
        var rt = (UIRect)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return go;
    }

    private static void Scroll(UIRect content)
    {
        var y = content.AnchoredPosition.Y + Step;
        if (y > (Entries * RowHeight) - 1200f)
        {
            y = 0f;
        }

        content.AnchoredPosition = new Vector2(0f, y);
        EngineLoop.Tick(1f / 60f);
    }
}
