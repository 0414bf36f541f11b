using System.Diagnostics;
using Lanternfall.Desktop.Audio;
using Lanternfall.Desktop.Devices;
using Lanternfall.Desktop.Native;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop;

/// <summary>
/// Runs the frame loop in a desktop window, the windowed counterpart of <see cref="HeadlessRunner"/>. The game
/// screen (<see cref="Screen.Width"/> x <see cref="Screen.Height"/>) is drawn scaled to fit the resizable window,
/// straight into it; when a screenshot is asked for, frames go through a texture of exactly the screen's size
/// instead, so the last one can be saved at that size. The loop ends when the window is
/// closed, the game quits (<see cref="Application.Quit"/>), the frame budget is spent or the token is
/// cancelled; then the last frame is saved when a screenshot was asked for, and the quit callbacks run.
/// <para>
/// The engine must be initialised (<see cref="EngineLoop.Initialize"/>) before <see cref="Run(CancellationToken)"/>;
/// one window exists at a time.
/// </para>
/// </summary>
public sealed class DesktopHost
{
    private static int running;
    private readonly ScreenTarget screen;
    private readonly FrameTimeOverlay overlay = new();
    private readonly ProfileOverlay profileOverlay = new();
    private readonly RenderHook renderHook;
    private readonly OpenHook openHook;
    private readonly InputBridge input = new(new RaylibInputSource());
    private DrawListRenderer? renderer;
    private IClipboard? previousClipboard;
    private int appliedFrameRate = -1;
    private bool frameOpen;
    private bool presentPending;

    public DesktopHost(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        Options = options;
        screen = new ScreenTarget(keepsPicture: options.ScreenshotPath is not null);
        renderHook = new RenderHook(this);
        openHook = new OpenHook(this);
    }

    public DesktopOptions Options { get; }

    public int FramesRun { get; private set; }

    /// <summary>Where the game screen sits in the window this frame.</summary>
    internal Letterbox Letterbox { get; private set; }

    internal ScreenTarget ScreenTarget => screen;

    /// <summary>The drawing of the engine's UI, while the window is open.</summary>
    internal DrawListRenderer? Renderer => renderer;

    /// <summary>Opens a window, runs the game in it until it ends, and returns the number of frames run.</summary>
    public static int Run(DesktopOptions options)
    {
        var host = new DesktopHost(options);
        host.Run();
        return host.FramesRun;
    }

    /// <summary>
    /// Runs frames until the loop ends, then saves the screenshot (if asked for) and runs the quit callbacks.
    /// Throws <see cref="InvalidOperationException"/> when no window can be opened (no display), and
    /// <see cref="IOException"/> when the screenshot cannot be written (after the quit callbacks ran).
    /// </summary>
    public void Run(CancellationToken cancellation = default)
    {
        Open();
        Exception? screenshotFailure = null;
        try
        {
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var first = true;
            var stats = new FrameStats(Options.FrameStatsSeconds);
            while (!Application.IsQuitRequested && !cancellation.IsCancellationRequested && !Raylib.WindowShouldClose())
            {
                ApplyFrameRate();
                var now = clock.Elapsed.TotalSeconds;
                var step = first ? 1.0 / Application.EffectiveFrameRate : now - last;
                last = now;
                first = false;
                stats.Begin();
                RunFrame((float)step);
                stats.End();
                overlay.AddFrame(step);
                if (Options.MaxFrames > 0 && FramesRun >= Options.MaxFrames)
                {
                    break;
                }
            }

            if (Options.ScreenshotPath is { } path)
            {
                try
                {
                    screen.SaveAsPng(path);
                    Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    screenshotFailure = new IOException($"Could not save the screenshot to '{Path.GetFullPath(path)}': {e.Message}", e);
                }
            }
        }
        finally
        {
            Close();
        }

        if (screenshotFailure is not null)
        {
            throw screenshotFailure;
        }
    }

    /// <summary>Opens the window and hooks into the frame loop; frames are then run one at a time.</summary>
    internal void Open()
    {
        if (!EngineLoop.IsInitialized)
        {
            throw new InvalidOperationException("Initialise the engine (EngineLoop.Initialize) before opening the window.");
        }

        RequireDisplay();
        if (Interlocked.Exchange(ref running, 1) == 1)
        {
            throw new InvalidOperationException("A window is already open; only one can run at a time.");
        }

        try
        {
            OpenWindow();
        }
        catch
        {
            CloseWindow();
            Volatile.Write(ref running, 0);
            throw;
        }

        EngineLoop.AddHook(FramePhase.Layout, openHook);
        EngineLoop.AddHook(FramePhase.Render, renderHook);
        previousClipboard = Clipboard.Backend;
        Clipboard.SetBackend(new RaylibClipboard());
        if (Options.EnableAudio)
        {
            // The device opens at the game's first sound, not here: a game that plays none never opens it.
            SoundOutput.SetBackend(new RaylibSoundBackend());
        }

        appliedFrameRate = -1;
        frameOpen = false;
        presentPending = false;
        ApplyFrameRate();
    }

    /// <summary>Runs the quit callbacks, unhooks and closes the window.</summary>
    internal void Close()
    {
        try
        {
            input.ReleaseAll();
            FinishPresent();
            EngineLoop.RemoveHook(FramePhase.Layout, openHook);
            EngineLoop.RemoveHook(FramePhase.Render, renderHook);
            Clipboard.SetBackend(previousClipboard);
            previousClipboard = null;
            EngineLoop.Quit();
            SoundOutput.Shutdown();
        }
        finally
        {
            CloseWindow();
            Volatile.Write(ref running, 0);
        }
    }

    /// <summary>
    /// One frame: input in, the engine's frame drawn into the game screen. The window shows the frame before it
    /// once this one's scripts and layout are done, and this one at the start of the next frame's drawing (or
    /// when the window closes), so the GPU draws a frame while the scripts of the next one run.
    /// </summary>
    internal void RunFrame(float step)
    {
        // Sound holds while the player looks elsewhere or the window is put away.
        Application.ReportFocus(Raylib.IsWindowFocused());
        Application.ReportSuspended(Raylib.IsWindowMinimized());
        input.Pump(Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height));

        // Last among the layout hooks (the UI's comes and goes with its canvases), so the UI is rebuilt
        // while the GPU still draws the frame before.
        EngineLoop.RemoveHook(FramePhase.Layout, openHook);
        EngineLoop.AddHook(FramePhase.Layout, openHook);
        DrawFrame(step, null);
    }

    /// <summary>A frame that draws <paramref name="draw"/> into the game screen instead of running the engine (benchmarks compare with it).</summary>
    internal void RunCustomFrame(Action draw) => DrawFrame(0f, draw);

    /// <summary>Fails clearly where raylib would only log a warning and leave a window that is not there.</summary>
    internal static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException(
                "No display to open the window on: DISPLAY is not set. Run under a desktop session or a virtual display "
                + "(xvfb-run -a -s \"-screen 0 1280x1024x24\" ...), or run without a window (--headless).");
        }

        // raylib's windows are X11 ones, so a DISPLAY that is set is what they open, with a Wayland session or not.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && X11Probe.Problem() is { } problem)
        {
            throw new InvalidOperationException(
                "No display to open the window on: " + problem + ". Start it, run under a virtual display "
                + "(xvfb-run -a -s \"-screen 0 1280x1024x24\" ...), or run without a window (--headless).");
        }
    }

    private static Raylib_cs.Color ToRaylib(Color8 c) => new(c.R, c.G, c.B, c.A);

    private void OpenWindow()
    {
        RaylibLog.Install();
        HeapTuning.Apply();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var title = Options.Title ?? (string.IsNullOrEmpty(Application.ProductName) ? "Lanternfall" : Application.ProductName);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, title);
        if (!Raylib.IsWindowReady())
        {
            var why = RaylibLog.LastProblem is { } problem ? $" ({problem})" : string.Empty;
            throw new InvalidOperationException($"The window could not be opened{why}. Check the display, or run with --headless.");
        }

        Raylib.SetWindowMinSize(90, 160);
        renderer = new DrawListRenderer(screen);

        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private void CloseWindow()
    {
        renderer?.Dispose();
        renderer = null;
        screen.Dispose();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private unsafe void DrawFrame(float step, Action? custom)
    {
        try
        {
            if (custom is null)
            {
                EngineLoop.Tick(step);
            }
            else
            {
                OpenFrame();
                custom();
            }

            OpenFrame();
        }
        finally
        {
            screen.End();
        }

        var profiler = EngineLoop.Profiler;
        profiler.Enter(FrameSlices.Present);
        screen.Present(ToRaylib(Options.LetterboxColor));
        if (Options.ShowFrameTime)
        {
            overlay.Draw(8, 6);
        }

        if (profiler.OverlayShown)
        {
            profileOverlay.Draw(profiler, 8, 28, step);
        }

        // The frame is shown when the next one has run its scripts and layout: the GPU works on this one meanwhile.
        Rlgl.DrawRenderBatchActive();
        GlCalls.Flush();
        profiler.Exit();
        frameOpen = false;
        presentPending = true;
        if (custom is not null)
        {
            FinishPresent();
        }

        FramesRun++;
    }

    /// <summary>Starts drawing a frame (once per frame): the last one is shown first, then the game screen is cleared.</summary>
    private void OpenFrame()
    {
        if (frameOpen)
        {
            return;
        }

        FinishPresent();
        Raylib.BeginDrawing();
        BeginGameScreen();
        frameOpen = true;
    }

    /// <summary>Shows the frame drawn last, if it is not shown yet.</summary>
    private void FinishPresent()
    {
        if (presentPending)
        {
            presentPending = false;
            var profiler = EngineLoop.Profiler;
            profiler.Enter(FrameSlices.Present);
            Raylib.EndDrawing();
            profiler.Exit();
        }
    }

    private void BeginGameScreen()
    {
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        screen.Begin(Screen.Width, Screen.Height, Letterbox, ToRaylib(Options.ClearColor), ToRaylib(Options.LetterboxColor));
    }

    private void ApplyFrameRate()
    {
        var rate = Options.Paced ? Application.EffectiveFrameRate : 0;
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            appliedFrameRate = rate;
        }
    }

    /// <summary>
    /// Draws the UI. The game screen is first brought to the render resolution if it changed during the
    /// frame, so the draw list (built for the new size) is placed and scaled for its size.
    /// </summary>
    private void OnRender()
    {
        if (screen.Width != Screen.Width || screen.Height != Screen.Height)
        {
            BeginGameScreen();
        }

        if (renderer is not null)
        {
            renderer.Draw(UISystem.DrawList);
            EngineLoop.Profiler.AddDrawCalls(renderer.StateChanges);
        }
    }

    private sealed class RenderHook(DesktopHost host) : IFrameHook
    {
        public void RunFrame() => host.OnRender();
    }

    /// <summary>Opens the frame for drawing once scripts and layout are done, whatever order the layout hooks run in.</summary>
    private sealed class OpenHook(DesktopHost host) : IFrameHook
    {
        public void RunFrame() => host.OpenFrame();
    }
}
