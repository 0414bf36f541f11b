using Lanternfall.Engine;

namespace Lanternfall.Desktop;

/// <summary>How the desktop window runs the game.</summary>
public sealed record DesktopOptions
{
    /// <summary>Initial size of the window in pixels; the game screen is scaled to fit it, letterboxed.</summary>
    public int WindowWidth { get; init; } = 450;

    public int WindowHeight { get; init; } = 800;

    /// <summary>The window title; null takes <see cref="Application.ProductName"/>.</summary>
    public string? Title { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the game quits or the window closes.</summary>
    public int MaxFrames { get; init; }

    /// <summary>When set, the last frame (the game screen at its resolution) is saved here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Hold frames to <see cref="Application.EffectiveFrameRate"/>; off runs as fast as the machine allows.</summary>
    public bool Paced { get; init; } = true;

    /// <summary>The colour the game screen is cleared to before each frame is drawn.</summary>
    public Color8 ClearColor { get; init; } = new(24, 26, 33, 255);

    /// <summary>The colour of the window around the game screen.</summary>
    public Color8 LetterboxColor { get; init; } = new(0, 0, 0, 255);

    /// <summary>Show the frame time in a corner of the window (never in the game screen or screenshots).</summary>
    public bool ShowFrameTime { get; init; } = true;

    /// <summary>
    /// Every this many seconds, log the frames run, their rate, the time one took on the main thread and the
    /// managed bytes allocated per frame ("frame stats: ..."), for benchmarks; 0 logs nothing.
    /// </summary>
    public double FrameStatsSeconds { get; init; }

    /// <summary>Sound through the machine's audio device, opened at the first sound; a machine without one carries on silently.</summary>
    public bool EnableAudio { get; init; }

    /// <summary>Throws when a value cannot work, before any window opens.</summary>
    internal void Validate()
    {
        if (WindowWidth <= 0 || WindowHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(WindowWidth), $"The window needs a positive size, got {WindowWidth} x {WindowHeight}.");
        }

        if (MaxFrames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxFrames), $"The frame count cannot be negative, got {MaxFrames}.");
        }

        if (ScreenshotPath is not null && !ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"The screenshot is saved as a PNG; its file name must end in .png, got '{ScreenshotPath}'.", nameof(ScreenshotPath));
        }
    }
}
