using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfall.Bench.Lua;
using Lanternfall.Client.Boot;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Bench.UI;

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
        BenchLua.Reserve();
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench-list") });
        lua = BenchLua.Create(EngineLuaHooks.Options);
        ScriptApi.Register(lua);
        LuaDelegates.Init();
        lua.Start();
        BenchLua.Settle(lua, jit: true, nameof(ListScrollBenchmark));
        var canvas = SceneObject.CreateUI("Canvas").AttachComponent<Canvas>();
        var icons = Enumerable.Range(0, 4).Select(i => Sprite.Cut(new Texture(32, 32))).ToArray();
        lua.SetGlobal("icons", icons);

        foreach (var native in new[] { true, false })
        {
            var list = MakeList(canvas.Placement);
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
                        go:FindComponentBelow('Text').text = name
                        go:FindComponent('Image').sprite = icons[icon]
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
        BenchLua.ConfirmStill(lua, jit: true, nameof(ListScrollBenchmark));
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
        var y = content.AnchorOffset.Y + (Step * sweep);
        if (y < 0f || y > 400 * RowHeight)
        {
            sweep = -sweep;
            y = content.AnchorOffset.Y + (Step * sweep);
        }

        content.AnchorOffset = new Vector2(0f, y);
        EngineLoop.Tick(1f / 60f);
    }

    /// <summary>One position pass over all 100,000 entries, reported per entry.</summary>
    [Benchmark(OperationsPerInvoke = Entries)]
    public int RefreshPositions() => idle!.refreshPositions();

    private static UIList MakeList(Placement parent)
    {
        var root = Place("list", parent, 0, 40, 720, 1200);
        root.SetShown(false);
        var view = Place("view", root.Placement, 0, 0, 720, 1200);
        view.AttachComponent<Image>();
        var scroll = view.AttachComponent<ScrollView>();
        scroll.Inertia = false;
        var content = Place("content", view.Placement, 0, 0, 720, 1200);
        scroll.Content = (UIRect)content.Placement;
        var template = Place("entry", content.Placement, 0, 0, 720, RowHeight);
        template.AttachComponent<Image>();
        var label = Place("label", template.Placement, 120, 20, 560, 60);
        label.AttachComponent<Text>().FontSize = 28;
        var list = root.AttachComponent<UIList>();
        root.SetShown(true);
        return list;
    }

    private static SceneObject Place(string name, Placement parent, float x, float y, float w, float h)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = rt.AnchorHigh = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.Extent = new Vector2(w, h);
        rt.AnchorOffset = new Vector2(x, -y);
        return go;
    }

    private static void Scroll(UIRect content)
    {
        var y = content.AnchorOffset.Y + Step;
        if (y > (Entries * RowHeight) - 1200f)
        {
            y = 0f;
        }

        content.AnchorOffset = new Vector2(0f, y);
        EngineLoop.Tick(1f / 60f);
    }
}
