/*
 * Boots a small Lua script from the test's data folder with the development error screen
 * installed, runs it in a real window and checks what the player of a broken script would see. The
 * script is on disk before the scene is loaded, and the error screen is installed before that too.
 * While DesktopHost.Run blocks, a Driver component calls the test's callback in every update,
 * which presses buttons and notes results in captured locals. Reports, log lines and screenshot
 * pixels are checked after Run returns. The first test feeds pointer events to the engine's queue;
 * the second moves the real X11 pointer.
 */
using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The development error screen in a real window: a Lua game booted through the scene "Main" raises an error in
/// every luaMain:update(); the panel shows over the game, which keeps drawing, and its Copy button puts the
/// report on the system clipboard.
/// </summary>
public sealed class ErrorScreenWindowTests : DesktopFixture
{
    private const string Game = """
        luaMain = {}
        local frames = 0
        function luaMain:start() print("the game started") end
        local function hit(target) return target.hp - 1 end
        function luaMain:update()
          frames = frames + 1
          if frames > 2 then hit(nil) end
        end
        """;

    [Fact]
    public void TheErrorShowsOverTheRunningGameAndCopyFillsTheSystemClipboard()
    {
        var framework = Path.Combine(DataDir, "lanternfall", "lua", "framework");
        Directory.CreateDirectory(framework);
        File.WriteAllText(Path.Combine(framework, "luaMain.lua"), Game);
        var screenshot = FileInData("error-screen.png");

        using var tools = DevelopmentTools.Install(new DevelopmentOptions { ErrorScreen = true, LuaFolder = CLuaManager.SearchFolder });
        var screen = tools.ErrorScreen!;
        ClientScenes.RegisterMain();
        Scenes.Load(ClientScenes.MainSceneName);

        // The game's own screen below: green, with a gold block that the panel leaves uncovered at the bottom.
        var game = UI.Canvas();
        game.AttachComponent<CanvasFit>();
        UI.Image(game.Placement, 0, 0, 720, 1280, new Color(0.16f, 0.3f, 0.22f));
        // Spans y 1150 to 1260 from the top and x 260 to 460, so its centre is (360, 1205), the
        // point sampled at the end of the test.
        UI.Image(game.Placement, 260, 1150, 200, 110, new Color(0.9f, 0.7f, 0.3f));

        string? systemClipboard = null;
        var driver = new SceneObject("driver").AttachComponent<Driver>();
        // Press and release go in on separate frames, as a real click would, and the clipboard is
        // read three frames after the release. That read has to happen in here, while the window
        // is still open.
        driver.OnFrame = frame =>
        {
            switch (frame)
            {
                case 10:
                    Assert.True(screen.IsShowing);
                    InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, Middle(screen.CopyButton!.Placement)));
                    break;
                case 11:
                    InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, Middle(screen.CopyButton!.Placement)));
                    break;
                case 14:
                    systemClipboard = Raylib_cs.Raylib.GetClipboardText_();
                    break;
            }
        };

        new DesktopHost(Fast(frames: 40, screenshot)).Run();

        // The same error raised again adds to Count instead of making a new report. With 40 frames
        // and two quiet updates, about 38 are possible; 30 leaves some slack.
        var report = Assert.Single(screen.Reports);
        Assert.True(report.Count >= 30, $"counted {report.Count}");
        Assert.EndsWith("luaMain.lua:4: attempt to index local 'target' (a nil value)", report.Message, StringComparison.Ordinal);
        // Cuts each path down to its last 21 characters, because the data folder in front of them
        // differs between runs. The innermost call comes first.
        Assert.Equal(["framework/luaMain.lua:4", "framework/luaMain.lua:7"], report.Frames.Take(2).Select(f => f.File[^"framework/luaMain.lua".Length..] + ":" + f.Line));
        Assert.NotNull(systemClipboard);
        Assert.Contains("attempt to index local 'target'", systemClipboard, StringComparison.Ordinal);
        Assert.Contains("in function 'hit'", systemClipboard, StringComparison.Ordinal);

        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(screenshot, Path.Combine(keep, "error-screen.png"), overwrite: true);
        }

        // The panel's dark red over the middle, the game's gold still at the bottom.
        var image = ReadPng(screenshot);
        var middle = PixelAt(image, image.Width / 2, image.Height / 2);
        // The game's green is about (41, 76, 56) out of 255, so its G alone would break the limit
        // of 30 if the panel were missing here.
        Assert.True(middle.R is > 15 and < 60 && middle.G < 30 && middle.B < 35, $"the middle of the screen is {middle}, not the panel");
        var gold = PixelAt(image, image.Width / 2, image.Height * 1205 / 1280);
        Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 110, $"the bottom of the screen is {gold}, not the game");
    }

    // The panel let the game's colours through (94 % opaque), and a script the reload could not compile said
    // "(nothing logged before it)" although the game had logged lines.
    [Fact]
    public void ThePanelIsOpaqueAndASyntaxErrorFromARealReloadClickShowsTheLinesBeforeIt()
    {
        var framework = Path.Combine(DataDir, "lanternfall", "lua", "framework");
        Directory.CreateDirectory(framework);
        var main = Path.Combine(framework, "luaMain.lua");
        // Fails only in the third update, so the game runs on quietly afterwards; the two printed
        // lines are what the later syntax error must still show.
        File.WriteAllText(main, """
            luaMain = {}
            local frames = 0
            function luaMain:start() print("the game started") print("the lobby is open") end
            function luaMain:update()
              frames = frames + 1
              if frames == 3 then local t = nil; print(t.hp) end
            end
            """);
        var screenshot = FileInData("error-screen-opaque.png");
        // The pointer helper finds the window by its title, so the title must be unique and the
        // same one the host gets below.
        var title = "Lanternfall error screen test " + Guid.NewGuid().ToString("N");

        using var tools = DevelopmentTools.Install(new DevelopmentOptions { ErrorScreen = true, LuaFolder = CLuaManager.SearchFolder });
        var screen = tools.ErrorScreen!;
        ClientScenes.RegisterMain();
        Scenes.Load(ClientScenes.MainSceneName);

        // Magenta under the whole panel: any of it showing through is plain to see.
        var game = UI.Canvas();
        game.AttachComponent<CanvasFit>();
        UI.Image(game.Placement, 0, 0, 720, 1280, new Color(1f, 0f, 1f));

        // The callback walks through steps 0 to 4: move the pointer, press, release, wait for the
        // new report, quit. It advances on what has been observed, since real pointer input
        // arrives after an unpredictable delay. The counter waited restarts on entering steps 2, 3
        // and 4.
        var step = 0;
        var waited = 0;
        var pressed = false;
        string? failure = null;
        var driver = new SceneObject("driver").AttachComponent<Driver>();
        driver.OnFrame = frame =>
        {
            waited++;
            // Gives up before the 2400 frame limit, so that a hang is reported with the step it
            // stopped in.
            if (frame > 2000 && step < 4)
            {
                failure = $"stuck at step {step}";
                Application.Quit();
            }

            switch (step)
            {
                case 0 when screen.IsShowing && frame > 3:
                    // The broken script must be on disk before the click makes the reload read it.
                    // If the pointer can't be moved, the step stays 0 and all of this is tried
                    // again next frame.
                    File.WriteAllText(main, "luaMain = {\nupdate = function() end\n");
                    // X11 wants window pixels counted from the top left, while the button's middle
                    // is in game screen pixels from the bottom left; the letterbox converts
                    // between them.
                    var box = Rendering.Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
                    var at = box.ScreenToWindow(Middle(screen.ReloadButton!.Placement));
                    if (X11Windows.MovePointer(title, (int)MathF.Round(at.X), (int)MathF.Round(at.Y)))
                    {
                        step = 1;
                    }

                    break;
                // Presses only once the engine itself has seen the pointer within 2 pixels of the
                // button; an earlier press could land elsewhere.
                case 1 when Vector2.Distance(Engine.Input.PointerPosition, Middle(screen.ReloadButton!.Placement)) <= 2f:
                    pressed = X11Windows.PointerButton(1, down: true);
                    (step, waited) = (2, 0);
                    break;
                // Holds the button for four frames, so that polling sees it down before it goes
                // up.
                case 2 when waited >= 4:
                    X11Windows.PointerButton(1, down: false);
                    pressed = false;
                    (step, waited) = (3, 0);
                    break;
                case 3 when screen.Current?.Kind == "Lua syntax error":
                    (step, waited) = (4, 0);
                    break;
                case 4 when waited >= 5:
                    Application.Quit();
                    break;
            }
        };

        try
        {
            new DesktopHost(Fast(frames: 2400, screenshot) with { Title = title, Paced = true }).Run();
        }
        finally
        {
            // The button belongs to the X server, not to this window: left down after an
            // exception, it would stay held for whatever runs next.
            if (pressed)
            {
                X11Windows.PointerButton(1, down: false);
            }
        }

        // Checked before the step, so that a hang fails with its own message and not with a bare
        // number.
        Assert.True(failure is null, failure);
        Assert.Equal(4, step);
        var report = screen.Current!;
        Assert.EndsWith("framework/luaMain.lua:3: '}' expected (to close '{' at line 1) near '<eof>'", report.Message, StringComparison.Ordinal);
        Assert.Contains("[info] the game started", report.LogTail);
        Assert.Contains("[info] the lobby is open", report.LogTail);
        Assert.DoesNotContain(report.LogTail, l => l.Contains("Lua reload skipped", StringComparison.Ordinal));
        Assert.Contains("[info] the lobby is open", screen.LogText!.Value, StringComparison.Ordinal);

        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(screenshot, Path.Combine(keep, "error-screen-opaque.png"), overwrite: true);
        }

        // Right of the texts, inside the panel, over the magenta: the panel's own colour and nothing of the game's.
        var image = ReadPng(screenshot);
        // Magenta showing through would raise red and blue: 6 % of it adds about 15 to each, while
        // these limits are 30 and 17.
        foreach (var yFromTop in new[] { 300, 640, 1000 })
        {
            var p = PixelAt(image, image.Width * 690 / 720, image.Height * yFromTop / 1280);
            Assert.True(p.R <= 30 && p.G <= 14 && p.B <= 17, $"the panel at y {yFromTop} is {p}: the game shows through");
        }
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 200) and
    /// (300, 260) give (200, 230). The result serves directly as a pointer position.
    /// </summary>
    private static Vector2 Middle(Placement target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)target).WorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private sealed class Driver : Component
    {
        public Action<int>? OnFrame { get; set; }

        /// <summary>
        /// Runs inside the engine's own update, so the callback may touch scene objects and the
        /// input queue; without a callback it does nothing.
        /// </summary>
        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
