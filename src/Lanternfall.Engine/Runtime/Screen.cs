namespace Lanternfall.Engine;

/// <summary>
/// The device screen. <see cref="Width"/> and <see cref="Height"/> are the render resolution in effect; a
/// window backend draws at that size and scales the result to its window.
/// </summary>
public static class Screen
{
    /// <summary>The sleep timeout value that keeps the screen on.</summary>
    public const int SleepNever = -1;

    /// <summary>The sleep timeout value that leaves sleeping to the system.</summary>
    public const int SleepSystemDefault = -2;

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static bool Fullscreen => S.Fullscreen;

    public static int ScreenSleep
    {
        get => S.ScreenSleep;
        set => S.ScreenSleep = value;
    }

    public static float Dpi
    {
        get => S.Dpi;
        internal set => S.Dpi = value;
    }

    private static ScreenState S => EngineContext.Current.Screen;

    /// <summary>Raised when the resolution changes, so a backend can resize its render target.</summary>
    public static event Action? ResolutionChanged
    {
        add => S.ResolutionChanged += value;
        remove => S.ResolutionChanged -= value;
    }

    /// <summary>Sets the render resolution. It takes effect at once.</summary>
    public static void SetSize(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Resolution must be positive, got {width} x {height}.");
        }

        var s = S;
        s.Fullscreen = fullscreen;
        if (width == s.Width && height == s.Height)
        {
            return;
        }

        s.Width = width;
        s.Height = height;
        s.ResolutionChanged?.Invoke();
    }
}
