using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.UI;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using Lanternfall.Lua;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// A list of 1,000 entries filled by a Lua script, in a real window, dragged by the X server's own pointer
/// (XTest): the content follows the pointer and the entries shown are the ones the layout puts in view.
/// </summary>
public sealed class ListDragWindowTests : DesktopFixture
{
    private const int WaitFrames = 120;
    private const int LeftButton = 1;
    private const float ViewX = 60;
    private const float ViewY = 160;
    private const float ViewW = 600;
    private const float ViewH = 960;
    private const float RowH = 90;

    [Fact]
    public void ARealDragScrollsTheListAndShowsTheEntriesTheLayoutPutsInView()
    {
        var title = "Lanternfall list test " + Guid.NewGuid().ToString("N");
        var screenshot = FileInData("list.png");
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();
        UI.Image(canvas.Placement, 0, 0, 720, 1280, new Engine.Color(0.1f, 0.12f, 0.16f));
        var list = MakeList(canvas.Placement);
        using var lua = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(lua);
        LuaDelegates.Init();
        lua.Start();
        lua.SetGlobal("list", list);
        lua.DoString("""
            list:setProxy({}, 'onItemShow', function(self, item, n)
                item.go:FindComponentBelow('Text').text = '条目 ' .. n .. ' entry'
                item.go:FindComponent('Image').color = (n % 2 == 0) and Color.New(0.85, 0.9, 1, 1) or Color.New(1, 0.85, 0.6, 1)
            end)
            for n = 0, 999 do list:addItem(n) end
            list:refresh(false)
            """);

        // From the middle of the view, the pointer goes up 400 screen pixels in eight moves and lets go. The X
        // display is shared with other test processes, whose windows may come up over this one and take the
        // pointer for a moment: a gesture that did not arrive whole is tried again, at most three times.
        var start = new Vector2(360, Screen.Height - 900);
        var script = new SceneObject("script").AttachComponent<Steps>();
        var whole = false;
        var attempts = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Step("start over", () =>
            {
                attempts++;
                list.moveTo(null);
                return true;
            }, () => true);
            Step("point into the list", () => PointAt(title, start), () => Near(start));
            Step("press", () => X11Windows.PointerButton(LeftButton, down: true), () => Engine.Input.IsButtonHeld(0));
            for (var i = 1; i <= 8; i++)
            {
                var to = start + new Vector2(0, 50 * i);
                Step("move " + i, () => PointAt(title, to), () => Near(to));
            }

            Step("release", () => X11Windows.PointerButton(LeftButton, down: false), () => !Engine.Input.IsButtonHeld(0));
            var settled = 0;
            Step("settle", () => true, () => ++settled > 3);
            Step("judge", () =>
            {
                whole = list.RectContent!.AnchorOffset.Y is >= 396f and <= 404f;
                return true;
            }, () => true);
        }

        // Once a gesture arrived whole, the steps left do nothing.
        void Step(string name, Func<bool> act, Func<bool> until) => script.Step(name, () => whole || act(), () => whole || until());

        var host = new DesktopHost(Fast(frames: 20 * WaitFrames, screenshot) with { Title = title, Paced = true, WindowWidth = 540, WindowHeight = 960 });
        try
        {
            host.Run();
        }
        finally
        {
            X11Windows.PointerButton(LeftButton, down: false);
        }

        Assert.True(script.Failure is null, script.Failure);
        Assert.True(script.Done, "the window closed before the script ended");

        // The content went up with the pointer, by the pointer's way in screen pixels (within the mapping of
        // window pixels to screen pixels).
        var scrolled = list.RectContent!.AnchorOffset.Y;
        Assert.True(whole, $"scrolled {scrolled} after {attempts} gestures; events {string.Join(" ", script.Seen)}");

        // Shown: exactly the rows that overlap the view at that scroll position, each in its cell with its label.
        var expected = Enumerable.Range(0, 1000).Where(n => (n * RowH) - scrolled < ViewH && ((n + 1) * RowH) - scrolled > 0).ToArray();
        var shown = list.getItemList().Where(i => i.go is not null).ToArray();
        Assert.Equal(expected, shown.Select(i => i.id));
        Assert.All(shown, i =>
        {
            Assert.Equal(new Vector2(0, -RowH * i.id), ((UIRect)i.go!.Placement).AnchorOffset);
            Assert.Equal($"条目 {i.id} entry", i.go.FindComponentBelow<Text>()!.Value);
        });
        Assert.True(list.ItemPool!.Objects.Count >= shown.Length);
        Assert.Equal(1 + list.ItemPool.Objects.Count, list.content!.Placement.ChildTotal);
        Assert.True(File.Exists(screenshot));

        // The first row in view is drawn where the layout says: its top is the view's top less the part scrolled past.
        var image = ReadPng(screenshot);
        var firstTop = ViewY + (expected[0] * RowH) - scrolled;
        var rowMiddle = (int)((firstTop + (RowH / 2) + RowH) * image.Height / 1280f);
        var pixel = PixelAt(image, (int)((ViewX + 20) * image.Width / 720f), rowMiddle);
        Assert.True(expected[1] % 2 == 0 ? pixel.B > 200 && pixel.R < 230 : pixel.R > 200 && pixel.B < 180, $"pixel {pixel} at row {expected[1]}");
    }

    private static UIList MakeList(Engine.Placement canvas)
    {
        var root = UI.Add<UIGroup>(canvas, "list", ViewX, ViewY, ViewW, ViewH).SceneObject;
        root.SetShown(false);
        var view = UI.Image(root.Placement, 0, 0, ViewW, ViewH, new Engine.Color(0.2f, 0.22f, 0.28f)).SceneObject;
        view.AttachComponent<RectMask>();
        var scroll = view.AttachComponent<ScrollView>();
        scroll.EdgeMode = ScrollEdgeMode.Hard;
        scroll.Inertia = false;
        var content = UI.Add<UIGroup>(view.Placement, "content", 0, 0, ViewW, ViewH);
        scroll.Content = (UIRect)content.Placement;
        var entry = UI.Image(content.Placement, 0, 0, ViewW, RowH - 6, new Engine.Color(1, 1, 1));
        var label = UI.Add<Text>(entry.Placement, "label", 24, 18, 520, 54);
        label.FontSize = 36;
        label.Color = new Engine.Color(0.1f, 0.1f, 0.15f);
        var list = root.AttachComponent<UIList>();
        list.spacing = new Vector2(0, 6);
        root.SetShown(true);
        return list;
    }

    private static bool Near(Vector2 screenPoint) => Vector2.Distance(Engine.Input.PointerPosition, screenPoint) <= 2f;

    private static bool PointAt(string title, Vector2 screenPoint)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        var at = box.ScreenToWindow(screenPoint);
        return X11Windows.MovePointer(title, (int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }

    /// <summary>One step per turn, once the window is up: act once, then wait a bounded number of frames for the effect.</summary>
    private sealed class Steps : Component
    {
        private readonly List<(string Name, Func<bool> Act, Func<bool> Until)> steps = [];
        private int index;
        private int waited = -1;

        public string? Failure { get; private set; }

        public bool Done { get; private set; }

        /// <summary>The pointer events the engine saw, for the message of a failure.</summary>
        public List<string> Seen { get; } = [];

        public void Step(string name, Func<bool> act, Func<bool> until) => steps.Add((name, act, until));

        protected override void Update()
        {
            foreach (ref readonly var e in InputQueue.FrameEvents)
            {
                Seen.Add($"{Engine.Time.FrameCount}:{e.Type}@{e.Position}");
            }

            if (Done || Failure is not null || Engine.Time.FrameCount < 3)
            {
                return;
            }

            var (name, act, until) = steps[index];
            if (waited < 0)
            {
                if (!act())
                {
                    Fail(name, "the test could not reach its window on the X display");
                }

                waited = 0;
                return;
            }

            if (until())
            {
                waited = -1;
                if (++index == steps.Count)
                {
                    Done = true;
                    Application.Quit();
                }
            }
            else if (++waited > WaitFrames)
            {
                Fail(name, $"what was sent never arrived (after {WaitFrames} frames)");
            }
        }

        private void Fail(string step, string failure)
        {
            Failure ??= $"{step}: {failure}";
            Application.Quit();
        }
    }
}
