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
        UI.Image(game.Placement, 260, 1150, 200, 110, new Color(0.9f, 0.7f, 0.3f));

        string? systemClipboard = null;
        var driver = new SceneObject("driver").AttachComponent<Driver>();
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

        var report = Assert.Single(screen.Reports);
        Assert.True(report.Count >= 30, $"counted {report.Count}");
        Assert.EndsWith("luaMain.lua:4: attempt to index local 'target' (a nil value)", report.Message, StringComparison.Ordinal);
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
        Assert.True(middle.R is > 15 and < 60 && middle.G < 30 && middle.B < 35, $"the middle of the screen is {middle}, not the panel");
        var gold = PixelAt(image, image.Width / 2, image.Height * 1205 / 1280);
        Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 110, $"the bottom of the screen is {gold}, not the game");
    }

    private static Vector2 Middle(Placement target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)target).WorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private sealed class Driver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
