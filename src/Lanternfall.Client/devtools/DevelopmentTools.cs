using System.Net;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The development tools the settings ask for: the error screen, the live reload, the frame and Lua profilers
/// (with a trace of the run), the Lua console and the scene inspector. Install once the engine is up and before
/// the first scene; dispose when the game ends (after the engine's shutdown, so the last frame is in the trace).
/// A reload restarts the Lua host the way the boot object's CheckExtractResource does: a fresh Lua state in the
/// same scene, with the network connection kept.
/// </summary>
public sealed class DevelopmentTools : IDisposable
{
    private readonly DevelopmentKeys? keys;
    private readonly ChromeTraceWriter? trace;
    private readonly string? foldedPath;

    private DevelopmentTools(DevelopmentOptions options, IPAddress? consoleAddress, ErrorScreen? screen, LuaReloader? reloader)
    {
        ErrorScreen = screen;
        Reloader = reloader;
        Profiler = EngineLoop.Profiler;
        // The Lua profiler feeds the frame profiler: asking for either (or a trace) turns the frames on.
        if (options.Profiler || options.LuaProfiler || options.TracePath is not null)
        {
            Profiler.Enabled = true;
            LuaProfiler = new LuaProfiler(static () => CLuaManager.lua, options.LuaFolder, options.LuaSampleMilliseconds);
        }

        if (options.TracePath is { } path)
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            trace = new ChromeTraceWriter(full, "Lanternfall");
            Profiler.Sink = trace;
            foldedPath = Path.ChangeExtension(full, ".folded");
        }

        if (LuaProfiler is not null && (options.LuaProfiler || trace is not null))
        {
            LuaProfiler.Start(Profiler);
        }

        if (options.Inspector)
        {
            Inspector = SceneInspector.Create();
        }

        Commands = new DevelopmentCommands(this);
        if (options.ConsolePort > 0)
        {
            // An address that is not loopback is refused outright; a port in use (a second game on the
            // machine) only leaves this game without a console.
            try
            {
                Console = new LuaConsole(consoleAddress!, options.ConsolePort, static () => CLuaManager.lua) { Commands = Commands.Run };
                EngineLoop.AddHook(FramePhase.Input, Console);
                Log.Info($"Lua console: listening on {Console.Endpoint}");
            }
            catch (IOException e)
            {
                Log.Warning($"Lua console: off ({e.Message})");
            }
        }

        if (options.ConsoleLine)
        {
            ConsoleLine = new ConsoleLine(static () => CLuaManager.lua, Commands.Run);
            EngineLoop.AddHook(FramePhase.Layout, ConsoleLine);
        }

        if (Profiler.Enabled || options.Inspector)
        {
            keys = new DevelopmentKeys(this);
            EngineLoop.AddHook(FramePhase.Events, keys);
        }
    }

    public ErrorScreen? ErrorScreen { get; }

    public LuaReloader? Reloader { get; }

    /// <summary>The run's frame profiler (measuring only when the settings turned it on).</summary>
    public FrameProfiler Profiler { get; }

    /// <summary>The Lua profiler, when the frame profiler is on.</summary>
    public LuaProfiler? LuaProfiler { get; }

    /// <summary>The scene inspector, when the settings allow it.</summary>
    public SceneInspector? Inspector { get; }

    /// <summary>The console's commands (lines that start with ':').</summary>
    public DevelopmentCommands Commands { get; }

    /// <summary>The console's line in the log panel, when the settings ask for it.</summary>
    public ConsoleLine? ConsoleLine { get; }

    /// <summary>The Lua console, when a port was given.</summary>
    public LuaConsole? Console { get; }

    public static DevelopmentTools Install(DevelopmentOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // A console address that is not loopback stops the start before anything is made, opened or written.
        var consoleAddress = options.ConsolePort > 0 ? LuaConsole.ParseAddress(options.ConsoleAddress) : null;
        var screen = options.ErrorScreen ? ErrorScreen.Create() : null;
        if (screen is not null)
        {
            screen.ScriptFolder = Path.GetFullPath(options.LuaFolder);
        }

        LuaReloader? reloader = null;
        if (options.LiveReload || screen is not null)
        {
            // Without live reload the error screen's reload button still needs the check and the restart.
            reloader = new LuaReloader(options.LuaFolder, IsHostRunning, RestartHost, options.ReloadDebounce, watch: options.LiveReload);
            EngineLoop.AddHook(FramePhase.Input, reloader);
        }

        if (screen is not null && reloader is not null)
        {
            screen.ReloadRequested = () => reloader.ReloadAll();
            reloader.SyntaxError += screen.Report;
            reloader.Restarting += screen.Clear;
        }

        if (options.LiveReload)
        {
            Log.Info($"Lua reload: watching {reloader!.Folder}");
        }

        return new DevelopmentTools(options, consoleAddress, screen, reloader);
    }

    /// <summary>The boot object of the game scene is there: the Lua host has been started (or tried to).</summary>
    public static bool IsHostRunning() => CMain.Inst is { IsDestroyed: false };

    /// <summary>Restarts the Lua host through the boot object; its errors go to the log, as the engine's would.</summary>
    public static void RestartHost()
    {
        try
        {
            CMain.Inst?.CheckExtractResource();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Shows or hides the frame profile over the game.</summary>
    public void ToggleOverlay()
    {
        if (!Profiler.Enabled)
        {
            return;
        }

        Profiler.OverlayShown = !Profiler.OverlayShown;
        Log.Info(Profiler.OverlayShown ? "Frame profile: shown" : "Frame profile: hidden");
    }

    /// <summary>Starts or stops sampling the Lua game.</summary>
    public void ToggleLuaProfiler()
    {
        if (LuaProfiler is null)
        {
            return;
        }

        if (LuaProfiler.Running)
        {
            LuaProfiler.Stop(Profiler);
            Log.Info("Lua profiler: stopped");
        }
        else
        {
            Profiler.ClearSamples();
            LuaProfiler.Start(Profiler);
            Log.Info("Lua profiler: sampling");
        }
    }

    /// <summary>Opens or closes the scene inspector.</summary>
    public void ToggleInspector() => Inspector?.Toggle();

    public void Dispose()
    {
        if (keys is not null)
        {
            EngineLoop.RemoveHook(FramePhase.Events, keys);
        }

        if (Console is not null)
        {
            EngineLoop.RemoveHook(FramePhase.Input, Console);
            Console.Dispose();
        }

        if (ConsoleLine is not null)
        {
            EngineLoop.RemoveHook(FramePhase.Layout, ConsoleLine);
            ConsoleLine.Dispose();
        }

        Profiler.EndFrame();
        if (LuaProfiler is { Running: true })
        {
            LuaProfiler.Stop(Profiler);
        }

        if (trace is not null)
        {
            Profiler.Sink = null;
            trace.Dispose();
            Log.Info($"Profile written to {trace.Path} ({Profiler.FramesRecorded} frames)");
            if (Profiler.SampleTotal > 0 && foldedPath is not null)
            {
                using var folded = new StreamWriter(foldedPath);
                Profiler.WriteFoldedStacks(folded);
                Log.Info($"Lua stacks written to {foldedPath} ({Profiler.SampleTotal} samples)");
            }
        }

        if (Reloader is not null)
        {
            EngineLoop.RemoveHook(FramePhase.Input, Reloader);
            Reloader.Dispose();
        }

        if (Inspector is { IsDestroyed: false } inspector)
        {
            EngineObject.Destroy(inspector.SceneObject);
        }

        if (ErrorScreen is { IsDestroyed: false } screen)
        {
            EngineObject.Destroy(screen.SceneObject);
        }
    }
}
