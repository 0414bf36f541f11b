using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The error screen and the live reload, as the settings ask. Install once the engine is up and before the
/// first scene; dispose when the game ends. A reload restarts the Lua host the way the boot object's
/// CheckExtractResource does: a fresh Lua state in the same scene, with the network connection kept.
/// </summary>
public sealed class DevelopmentTools : IDisposable
{
    private DevelopmentTools(ErrorScreen? screen, LuaReloader? reloader)
    {
        ErrorScreen = screen;
        Reloader = reloader;
    }

    public ErrorScreen? ErrorScreen { get; }

    public LuaReloader? Reloader { get; }

    public static DevelopmentTools Install(DevelopmentOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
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

        return new DevelopmentTools(screen, reloader);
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

    public void Dispose()
    {
        if (Reloader is not null)
        {
            EngineLoop.RemoveHook(FramePhase.Input, Reloader);
            Reloader.Dispose();
        }

        if (ErrorScreen is { IsDestroyed: false } screen)
        {
            EngineObject.Destroy(screen.SceneObject);
        }
    }
}
