using System.Numerics;
using Lanternfall.Client.Devtools;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using Lanternfall.Lua;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The testers' gesture drawn with the X server's own pointer (XTest) over a game screen: the log panel opens
/// and lists what the game logs, in its colours. Other test runs may open windows on the same display at any
/// time, so the window is raised before each pointer action and a gesture that went astray is drawn again.
/// </summary>
public sealed class LogPanelWindowTests : DesktopFixture
{
    private const int WaitFrames = 120;
    private const int Attempts = 3;
    private const int LeftButton = 1;

    [Fact]
    public void TheGestureDrawnWithTheRealPointerOpensThePanel()
    {
        var title = "Lanternfall log panel test " + Guid.NewGuid().ToString("N");
        var screenshot = FileInData("log-panel.png");
        InputRouter.EnsureCurrent();

        // A game screen below the panel, and the panel on its own canvas as the main scene places it.
        var game = UI.Canvas();
        UI.Image(game.Placement, 0, 0, 720, 1280, new Engine.Color(0.16f, 0.3f, 0.22f));
        UI.Image(game.Placement, 160, 400, 400, 400, new Engine.Color(0.9f, 0.7f, 0.3f));
        var panel = DebugPannelDocument.PlaceOnOwnCanvas();

        var steps = GestureSteps(title, panel);
        steps.Add(("log", () =>
        {
            Log.Info("luaMain start: Lanternfall");
            Log.Warning("<b>slow frame</b> 41 ms");
            Log.Error("game server connection failed: refused\nstack of the failure");
            return true;
        }, () => panel.titles.Count >= 3));
        var settle = 0;
        steps.Add(("draw", () => true, () => ++settle >= 5));

        RunSteps(steps, title, screenshot);
        Assert.Equal(DebugPannel.row_max_len, panel.items!.Length);
        var error = panel.titles.FindIndex(t => t.EndsWith("]</color> <color=red>game server connection failed: refused</color>", StringComparison.Ordinal));
        var warning = panel.titles.FindIndex(t => t.EndsWith("]</color> <color=yellow>slow frame 41 ms</color>", StringComparison.Ordinal));
        Assert.True(error >= 0 && warning == error + 1, string.Join("\n", panel.titles));

        // The list window covers the game: its dark background where the game's green and gold were.
        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(screenshot, Path.Combine(keep, "log-panel.png"), overwrite: true);
        }

        var image = ReadPng(screenshot);
        var px = PixelAt(image, image.Width / 2, image.Height * 3 / 4);
        Assert.True(px.R < 40 && px.G < 40 && px.B < 50, $"the middle of the screen is {px}, not the panel's background");
    }

    [Fact]
    public void ThePanelCoversTheGameItsRowsEndAtWholeCharactersAndALuaErrorShowsItsScriptLine()
    {
        const string TrackingLine = "tracking: {\"time\":\"2026-12-24T16:00:00.0350038Z\",\"what\":\"payment\",\"order\":\"demo-10001-1\"}";
        var title = "Lanternfall log panel test " + Guid.NewGuid().ToString("N");
        var screenshot = FileInData("log-detail.png");
        InputRouter.EnsureCurrent();
        var game = UI.Canvas();
        UI.Image(game.Placement, 0, 0, 720, 1280, new Engine.Color(0.16f, 0.3f, 0.22f));
        var panel = DebugPannelDocument.PlaceOnOwnCanvas();
        using var lua = LuaState.Create();
        (int Width, int Height, byte[] Rgba)? list = null;

        var steps = GestureSteps(title, panel);
        steps.Add(("log", () =>
        {
            Log.Info(TrackingLine);

            // As a button listener's error reaches the log: the event system logs the exception it threw.
            try
            {
                lua.DoString("local function open()\n  error('the chest is empty')\nend\nopen()", "game/panels/Chest.lua");
            }
            catch (LuaException e)
            {
                Log.Exception(e);
            }

            return true;
        }, () => panel.titles.Count >= 2));
        var settle = 0;
        steps.Add(("draw", () => true, () => ++settle >= 5));
        var drawn = 0;
        var past = new List<string>();
        var tracking = -1;
        steps.Add(("look at the list", () =>
        {
            tracking = panel.titles.FindIndex(t => t.Contains("]</color> tracking: ", StringComparison.Ordinal));
            if (tracking >= 0)
            {
                var text = panel.items![tracking]!.txt!;
                var gen = text.Shaper;
                var right = text.UIRect!.Rect.MaxX * text.PixelScale;
                for (var i = 0; i < gen.CharacterCountVisible * 4; i += 4)
                {
                    var quad = gen.Vertices.Slice(i, 4);
                    if (quad[0].Position != quad[2].Position)
                    {
                        drawn++;
                        if (quad[2].Position.X > right + 0.5f)
                        {
                            past.Add($"{i / 4} at {quad[2].Position.X} (edge {right})");
                        }
                    }
                }
            }

            return (list = X11Windows.Capture(title)) is not null;
        }, () => true));

        // The newest row, the error's, is the first below the buttons: canvas x 360, y 126 from the top.
        var row = new Vector2(360, 1280 - 126);
        steps.Add(("point at the first row", () => PointAt(title, row), () => Near(row)));
        steps.Add(("press the row", () => X11Windows.PointerButton(LeftButton, down: true), () => Engine.Input.IsButtonHeld(0)));
        steps.Add(("let go", () => X11Windows.PointerButton(LeftButton, down: false), () => panel.obj2!.IsShown));
        settle = 0;
        steps.Add(("draw the detail", () => true, () => ++settle >= 5));

        RunSteps(steps, title, screenshot);

        // The time stamp and the text are apart.
        Assert.True(tracking >= 0, string.Join("\n", panel.titles));

        // The long line stops at the last whole character inside its row, where the list's mask would cut it.
        Assert.True(past.Count == 0, "characters past the row's right edge: " + string.Join(", ", past));
        Assert.InRange(drawn, 40, TrackingLine.Length - 10);

        // Nothing of the game's green shows at the window's edges around the list.
        Assert.NotNull(list);
        var (w, h, rgba) = list.Value;
        foreach (var (x, y) in new[] { (1, h / 2), (w - 2, h / 2), (w / 2, h - 2), (3, h - 3), (w / 2, 400) })
        {
            var i = ((y * w) + x) * 4;
            Assert.True(rgba[i] < 30 && rgba[i + 1] < 30 && rgba[i + 2] < 40, $"({x}, {y}) of the list is ({rgba[i]}, {rgba[i + 1]}, {rgba[i + 2]}), not the panel's background");
        }

        // The error's detail: the script's file and line, Lua's traceback, and none of the host's frames.
        var detail = panel.txtDetail!.Value;
        Assert.StartsWith("game/panels/Chest.lua:2: the chest is empty\nstack traceback:", detail, StringComparison.Ordinal);
        Assert.Contains("game/panels/Chest.lua:4: in main chunk", detail, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", detail, StringComparison.Ordinal);
        Assert.DoesNotContain("LuaException", detail, StringComparison.Ordinal);
        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(screenshot, Path.Combine(keep, "log-detail.png"), overwrite: true);
        }
    }

    /// <summary>Points, presses, drags through the key's quadrants and lets go, with the real pointer.</summary>
    private static List<(string Name, Func<bool> Act, Func<bool> Until)> GestureSteps(string title, DebugPannel panel)
    {
        // Quadrant points, origin bottom-left: 1 top-right, 2 bottom-right, 3 bottom-left, 4 top-left.
        var at = new Dictionary<char, Vector2>
        {
            ['1'] = new(540, 960),
            ['2'] = new(540, 320),
            ['3'] = new(180, 320),
            ['4'] = new(180, 960),
        };
        var steps = new List<(string Name, Func<bool> Act, Func<bool> Until)>
        {
            ("point at quadrant 2", () => PointAt(title, at['2']), () => Near(at['2'])),
            ("press", () => X11Windows.Raise(title) && X11Windows.PointerButton(LeftButton, down: true), () => panel.down),
        };
        foreach (var code in DebugPannel.key[1..])
        {
            var target = at[code];
            steps.Add(($"drag to quadrant {code}", () => PointAt(title, target), () => Near(target)));
        }

        steps.Add(("release", () => X11Windows.PointerButton(LeftButton, down: false), () => !Engine.Input.IsButtonHeld(0)));
        steps.Add(("panel opens", () => true, () => panel.obj!.IsShown));
        return steps;
    }

    private static bool Near(Vector2 target) => Vector2.Distance(Engine.Input.PointerPosition, target) <= 2f;

    private static bool PointAt(string title, Vector2 screenPoint)
    {
        X11Windows.Raise(title);
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        var p = box.ScreenToWindow(screenPoint);
        return X11Windows.MovePointer(title, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// Runs one step per turn once the window is drawn: act once, then wait (bounded) until it arrived. A step
    /// that times out lets go of the button and starts the script again, a bounded number of times.
    /// </summary>
    private sealed class StepScript : Component
    {
        private int index;
        private int waited = -1;
        private int attempt = 1;

        public List<(string Name, Func<bool> Act, Func<bool> Until)> Steps { get; set; } = [];

        public string? Failure { get; private set; }

        public bool Done { get; private set; }

        protected override void Update()
        {
            if (Done || Failure is not null || Engine.Time.FrameCount < 3)
            {
                return;
            }

            var (name, act, until) = Steps[index];
            if (waited < 0)
            {
                if (!act())
                {
                    Stop($"{name}: the test could not reach its window on the X display");
                    return;
                }

                waited = 0;
                return;
            }

            if (until())
            {
                waited = -1;
                if (++index == Steps.Count)
                {
                    Done = true;
                    Application.Quit();
                }
            }
            else if (++waited > WaitFrames)
            {
                if (attempt++ < Attempts)
                {
                    X11Windows.PointerButton(LeftButton, down: false);
                    index = 0;
                    waited = -1;
                    return;
                }

                Stop($"{name}: what was sent never arrived (after {WaitFrames} frames, {Attempts} attempts)");
            }
        }

        private void Stop(string failure)
        {
            Failure = failure;
            Application.Quit();
        }
    }

    // Plays the steps in a paced window with the real pointer, and lets go of the button whatever happens.
    private static void RunSteps(List<(string Name, Func<bool> Act, Func<bool> Until)> steps, string title, string screenshot)
    {
        var script = new SceneObject("script").AttachComponent<StepScript>();
        script.Steps = steps;
        var host = new DesktopHost(Fast(frames: 30 * WaitFrames, screenshot) with { Title = title, Paced = true });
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
    }
}
