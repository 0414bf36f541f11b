using Lanternfall.Client.Boot;
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;
using Raylib_cs;
using Color = Lanternfall.Engine.Color;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The frame profile in a real window: F2 shows it in the window's corner, drawn over the game (in the window
/// only, not in the game screen), with a bar per frame and the slowest frame's slices.
/// </summary>
public sealed class ProfileOverlayWindowTests : DesktopFixture
{
    [Fact]
    public unsafe void F2ShowsTheFrameBarsInTheWindowAndNotInTheGameScreen()
    {
        var window = FileInData("profile-window.png");
        var screenshot = FileInData("profile-screen.png");
        using var tools = DevelopmentTools.Install(new DevelopmentOptions { Profiler = true, LuaFolder = CLuaManager.SearchFolder });
        var game = UI.Canvas();
        UI.Image(game.Placement, 0, 0, 720, 1280, new Color(1f, 1f, 1f));

        var driver = new SceneObject("driver").AttachComponent<Driver>();
        driver.OnFrame = frame =>
        {
            switch (frame)
            {
                case 3:
                    InputQueue.Enqueue(RawInput.KeyDown(DevelopmentKeys.ProfileOverlay));
                    break;
                case 4:
                    InputQueue.Enqueue(RawInput.KeyUp(DevelopmentKeys.ProfileOverlay));
                    break;
                case 90:
                    // The frame before is drawn into the window and not shown yet: read it back.
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, window);
                    Raylib.UnloadImage(image);
                    break;
            }

            // Some work, so the bars have height.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (System.Diagnostics.Stopwatch.Frequency / 250);
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(50);
            }
        };

        new DesktopHost(Fast(frames: 92, screenshot)).Run();

        Assert.True(tools.Profiler.OverlayShown);
        Assert.True(tools.Profiler.FramesRecorded >= 90);
        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(window, Path.Combine(keep, "profile-window.png"), overwrite: true);
        }

        // The chart's backdrop is dark over the white game, with the update slice's coloured bars standing in it.
        var shot = ReadPng(window);
        var backdrop = PixelAt(shot, 10, 30);
        Assert.True(backdrop.R < 90 && backdrop.G < 90 && backdrop.B < 90, $"the chart's corner is {backdrop}");
        var coloured = 0;
        for (var x = 8; x < 308; x++)
        {
            for (var y = 28; y < 128; y++)
            {
                var p = PixelAt(shot, x, y);
                if (Math.Abs(p.R - p.G) > 40 || Math.Abs(p.G - p.B) > 40)
                {
                    coloured++;
                }
            }
        }

        Assert.True(coloured > 200, $"{coloured} coloured pixels in the chart");

        // The game screen itself stays the game's.
        var game0 = PixelAt(ReadPng(screenshot), 20, 40);
        Assert.True(game0.R > 240 && game0.G > 240 && game0.B > 240, $"the game screen's corner is {game0}");
    }

    private sealed class Driver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
