/*
 * Turns the settings and the command-line options into one set of host options, then creates the
 * desktop host and runs it.
 */
using Lanternfall.Desktop;

namespace Lanternfall.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRunner
{
    public static void Run(AppSettings settings, AppOptions options)
    {
        // Window size falls back to 450 by 800 when not set. An absent or empty title becomes
        // null, and a screenshot path is made absolute here.
        var host = new DesktopHost(new DesktopOptions
        {
            WindowWidth = settings.GetInt("Window:Width", 450),
            WindowHeight = settings.GetInt("Window:Height", 800),
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            ShowFrameTime = settings.GetBool("Window:ShowFrameTime", true),
            Title = settings.Get("Window:Title") is { Length: > 0 } title ? title : null,
            Paced = !options.Unpaced,
            FrameStatsSeconds = settings.GetInt("Window:FrameStatsSeconds", 0),
        });
        host.Run();
    }
}
