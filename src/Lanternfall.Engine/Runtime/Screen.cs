namespace Lanternfall.Engine;

/// <summary>
/// The device screen. <see cref="Width"/> and <see cref="Height"/> are the render resolution in effect; a
/// window backend draws at that size and scales the result to its window.
/// </summary>
public static class Screen
{
    /// <summary>The sleep timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The sleep timeout value that leaves sleeping to the system.</summary>
    public const int SystemSetting = -2;

    public static int Width { get; private set; } = 720;

    public static int Height { get; private set; } = 1280;

    public static bool FullScreen { get; private set; } = true;

    public static int SleepTimeout { get; set; } = SystemSetting;

    public static float Dpi { get; internal set; } = 320f;

    /// <summary>Raised when the resolution changes, so a backend can resize its render target.</summary>
    public static event Action? ResolutionChanged;

    /// <summary>Sets the render resolution. It takes effect at once.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Resolution must be positive, got {width} x {height}.");
        }

        FullScreen = fullScreen;
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        ResolutionChanged?.Invoke();
    }

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        FullScreen = true;
        SleepTimeout = SystemSetting;
        ResolutionChanged = null;
    }
}
