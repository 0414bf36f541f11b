using Lanternfall.Engine;

namespace Lanternfall.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRunner
{
    public static void Run(AppSettings settings, AppOptions options)
    {
        Log.Error("The window backend is not available in this build; use --headless.");
        EngineLoop.Quit();
    }
}
