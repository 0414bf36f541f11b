/*
 * Runs the desktop host for a few frames at a time and checks what it leaves behind: frame counts,
 * the saved picture, log messages and quit callbacks. Most tests first add a DrawHook to the
 * render phase or a QuitCounter component to the scene, because Run blocks until the loop ends and
 * they are the way to act during a frame. What they record is asserted once Run has returned. The
 * tests of option checking and letterbox arithmetic call their targets directly and run no loop.
 */
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

public sealed class WindowHostTests : DesktopFixture
{
    private static readonly Color8 Red = new(230, 20, 30, 255);

    [Fact]
    public void FramesAreDrawnIntoTheGameScreenAndTheLastOneIsSaved()
    {
        var path = FileInData("shots/last.png");
        var quitter = new SceneObject("q").AttachComponent<QuitCounter>();

        // A red block at the top-left of the game screen, in draw-list coordinates (origin top-left, y down).
        EngineLoop.AddHook(FramePhase.Render, new DrawHook(() => Raylib.DrawRectangle(0, 0, 200, 100, new Raylib_cs.Color(Red.R, Red.G, Red.B, Red.A))));
        var host = new DesktopHost(Fast(5, path));
        host.Run();

        // The frame limit ends this run, and the quit callback is still expected, exactly once.
        Assert.Equal(5, host.FramesRun);
        Assert.Equal(5, quitter.Updates);
        Assert.Equal(1, quitter.Quits);
        var image = ReadPng(path);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.Equal(Red, PixelAt(image, 100, 50));
        Assert.Equal(host.Options.ClearColor, PixelAt(image, 360, 640));
        // This point mirrors (100, 50) top to bottom, so a picture saved upside down would show
        // red here.
        Assert.Equal(host.Options.ClearColor, PixelAt(image, 100, 1280 - 50));
    }

    [Fact]
    public void QuittingTheGameEndsTheLoopAfterThatFrameAndRunsTheQuitCallbacksOnce()
    {
        var quitter = new SceneObject("q").AttachComponent<QuitCounter>();
        quitter.QuitAtUpdate = 3;
        // A limit of 0 must not stop the loop by itself, so the quit request made in the third
        // update is what ends it.
        var host = new DesktopHost(Fast(frames: 0));
        host.Run();

        Assert.Equal(3, host.FramesRun);
        Assert.Equal(1, quitter.Quits);
    }

    [Fact]
    public void ClosingTheWindowEndsTheLoopAndRunsTheQuitCallbacksOnce()
    {
        var quitter = new SceneObject("q").AttachComponent<QuitCounter>();
        // RequestClose looks a window up by its exact title, so a unique one keeps it from closing
        // another test's window on the same display.
        var title = "Lanternfall close test " + Guid.NewGuid().ToString("N");
        var sent = false;
        EngineLoop.AddHook(FramePhase.Render, new DrawHook(() =>
        {
            // The request goes out from inside the loop, when the window exists, and on one frame
            // only.
            if (Engine.Time.FrameCount == 3)
            {
                sent = X11Windows.RequestClose(title);
            }
        }));
        // The limit of 300 is a fallback that lets the test finish even if the close request gets
        // lost.
        var host = new DesktopHost(Fast(frames: 300) with { Title = title });
        host.Run();

        Assert.True(sent, "the test could not find its window on the X display");
        // The X server delivers the request asynchronously, so the exact last frame is not fixed.
        // Staying at or below 60, far from the limit of 300, shows that the close ended the loop.
        Assert.InRange(host.FramesRun, 3, 60);
        Assert.Equal(1, quitter.Quits);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void ChangingTheResolutionChangesTheSizeOfTheGameScreen()
    {
        var path = FileInData("small.png");
        var changer = new SceneObject("r").AttachComponent<QuitCounter>();
        // Resizing in the second of four updates leaves later frames to be drawn, and the last one
        // saved, at the new size.
        changer.ResizeAtUpdate = 2;
        // Screen is read again on each call, so the blue half follows the resize.
        EngineLoop.AddHook(FramePhase.Render, new DrawHook(() => Raylib.DrawRectangle(0, 0, Screen.Width, Screen.Height / 2, Raylib_cs.Color.Blue)));
        new DesktopHost(Fast(4, path)).Run();

        var image = ReadPng(path);
        Assert.Equal((360, 640), (image.Width, image.Height));
        // With a 360 x 640 screen the blue covers y 0 to 319: (350, 10) is inside it near the
        // right edge, and (350, 630) is below it.
        Assert.Equal(new Color8(Raylib_cs.Color.Blue.R, Raylib_cs.Color.Blue.G, Raylib_cs.Color.Blue.B), PixelAt(image, 350, 10));
        Assert.NotEqual(PixelAt(image, 350, 10), PixelAt(image, 350, 630));
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenFailsAfterTheQuitCallbacksRan()
    {
        var quitter = new SceneObject("q").AttachComponent<QuitCounter>();
        // An ordinary file takes the place of the parent folder, so the screenshot path below it
        // can be neither created nor written, whatever the user's permissions.
        var blocker = FileInData("not-a-folder");
        File.WriteAllText(blocker, "a file where a folder should be");
        var host = new DesktopHost(Fast(2, Path.Combine(blocker, "shot.png")));

        var error = Assert.Throws<IOException>(() => host.Run());
        Assert.Contains("shot.png", error.Message);
        Assert.Equal(1, quitter.Quits);
    }

    [Fact]
    public void RaylibWarningsReachTheEngineLogAndItsInformationChatterDoesNot()
    {
        EngineLoop.AddHook(FramePhase.Render, new DrawHook(() =>
        {
            if (Engine.Time.FrameCount == 1)
            {
                // Loading a texture needs the window's graphics context, hence the render hook.
                // The missing file makes raylib log a warning that names it.
                Raylib.UnloadTexture(Raylib.LoadTexture(FileInData("missing.png")));
            }
        }));
        new DesktopHost(Fast(2)).Run();

        // Filtering on the prefix keeps the engine's own messages out of both checks.
        var raylib = Logged.Where(m => m.Message.StartsWith("raylib: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(raylib, m => m.Type == LogType.Warning && m.Message.Contains("missing.png", StringComparison.Ordinal));
        Assert.DoesNotContain(raylib, m => m.Type == LogType.Info);
    }

    [Fact]
    public void TheAudioDeviceOpensAtTheFirstSoundAndAMachineWithoutOneRunsSilently()
    {
        var readyBeforeSound = false;
        bool? heard = null;
        EngineLoop.AddHook(FramePhase.Render, new DrawHook(() =>
        {
            if (Time.FrameCount == 1)
            {
                // Sampled a frame before the first sound is played, to show that opening the
                // window alone does not open the audio device.
                readyBeforeSound = Raylib.IsAudioDeviceReady();
            }
            else if (Time.FrameCount == 2)
            {
                // Play must report success with or without a device; IsHeard tells the two cases
                // apart.
                Assert.True(SoundClip.FromBytes(SilentWav(0.1), "tick").Play());
                heard = SoundOutput.IsHeard;
            }
        }));
        var host = new DesktopHost(Fast(3) with { EnableAudio = true });
        host.Run();

        Assert.Equal(3, host.FramesRun);
        Assert.False(readyBeforeSound);
        var warned = Logged.Any(m => m.Type == LogType.Warning && m.Message == SoundOutput.NoDeviceMessage);
        // Exactly one may hold: the sound was heard and nothing was warned, or it was not heard
        // and the missing device was logged. This lets the test pass on machines with and without
        // audio.
        Assert.True(heard != warned, $"heard: {heard}, warned: {warned}");
        // Once the run is over, no audio device may be left open.
        Assert.False(Raylib.IsAudioDeviceReady());
    }

    /// <summary>
    /// Builds a mono 16-bit PCM WAV at 8000 Hz in memory. The samples stay at the array's initial
    /// zeros, which is silence. For 0.1 seconds that is 800 samples, 1600 data bytes and 1644 bytes
    /// in total.
    /// </summary>
    private static byte[] SilentWav(double seconds)
    {
        var samples = (int)(seconds * 8000);
        var wav = new byte[44 + (samples * 2)];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself: 1636 for a
        // 1644-byte file.
        BitConverter.TryWriteBytes(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.TryWriteBytes(wav.AsSpan(16), 16);
        BitConverter.TryWriteBytes(wav.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(22), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes each. It must agree with the rate, channel
        // count and sample width around it.
        BitConverter.TryWriteBytes(wav.AsSpan(28), 16000);
        BitConverter.TryWriteBytes(wav.AsSpan(32), (short)2);
        BitConverter.TryWriteBytes(wav.AsSpan(34), (short)16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.TryWriteBytes(wav.AsSpan(40), samples * 2);
        return wav;
    }

    [Fact]
    public void WithoutADisplayTheHostFailsAtOnceWithAClearMessage()
    {
        // Environment variables belong to the whole process, so both are kept and put back in the
        // finally block; otherwise later tests would find no display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var error = Assert.Throws<InvalidOperationException>(() => new DesktopHost(Fast(1)).Run());
            Assert.Contains("DISPLAY is not set", error.Message);
            Assert.Contains("xvfb-run", error.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Each row breaks one option and keeps the rest valid: zero width, negative height, negative
    /// frame limit, and a screenshot name that does not end in .png. The constructor itself must
    /// throw, so Run is never reached.
    /// </summary>
    [Theory]
    [InlineData(0, 800, 0, null)]
    [InlineData(450, -1, 0, null)]
    [InlineData(450, 800, -1, null)]
    [InlineData(450, 800, 0, "shot.jpg")]
    public void BadOptionsAreRefusedBeforeAnyWindowOpens(int width, int height, int frames, string? screenshot)
    {
        var options = new DesktopOptions { WindowWidth = width, WindowHeight = height, MaxFrames = frames, ScreenshotPath = screenshot };
        Assert.ThrowsAny<ArgumentException>(() => new DesktopHost(options));
    }

    /// <summary>
    /// The scale is the smaller of the two window-to-screen ratios, and the space left over is
    /// split evenly. For 1000 x 800 the ratios are 1.389 and 0.625, so the picture is 450 wide and
    /// x is (1000 - 450) / 2 = 275.
    /// </summary>
    [Theory]
    // window w, h; screen w, h; expected x, y, scale
    [InlineData(450, 800, 720, 1280, 0f, 0f, 0.625f)]
    [InlineData(1000, 800, 720, 1280, 275f, 0f, 0.625f)]
    [InlineData(360, 1280, 720, 1280, 0f, 320f, 0.5f)]
    [InlineData(1440, 2560, 720, 1280, 0f, 0f, 2f)]
    public void TheGameScreenIsScaledToFitAndCentred(int ww, int wh, int sw, int sh, float x, float y, float scale)
    {
        var box = Letterbox.Fit(ww, wh, sw, sh);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(scale, box.Scale, 5);

        // The window's top-left corner of the picture is the screen's top-left; its bottom-right is (w, 0).
        Assert.Equal(new System.Numerics.Vector2(0, sh), box.WindowToScreen(new(x, y)));
        var bottomRight = box.WindowToScreen(new(x + (sw * scale), y + (sh * scale)));
        Assert.Equal(sw, bottomRight.X, 2);
        Assert.Equal(0, bottomRight.Y, 2);
        // Converting a screen point to the window and back must return the same point, offset and
        // y flip included.
        Assert.Equal(new System.Numerics.Vector2(100, 200), box.WindowToScreen(box.ScreenToWindow(new(100, 200))));
    }

    private sealed class DrawHook(Action draw) : IFrameHook
    {
        public void RunFrame() => draw();
    }

    private sealed class QuitCounter : Component
    {
        public int Updates { get; private set; }

        public int Quits { get; private set; }

        /// <summary>
        /// Update counts before it compares, so the first value tested is 1 and the default of 0
        /// means never. ResizeAtUpdate works the same way.
        /// </summary>
        public int QuitAtUpdate { get; set; }

        public int ResizeAtUpdate { get; set; }

        protected override void Update()
        {
            Updates++;
            if (Updates == QuitAtUpdate)
            {
                Application.Quit();
            }

            if (Updates == ResizeAtUpdate)
            {
                Screen.SetSize(360, 640, false);
            }
        }

        /// <summary>
        /// Counting, rather than setting a flag, lets the tests catch a callback that runs twice.
        /// </summary>
        protected override void OnApplicationQuit() => Quits++;
    }
}
