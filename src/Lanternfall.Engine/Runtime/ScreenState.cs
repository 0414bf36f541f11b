namespace Lanternfall.Engine;

/// <summary>The screen of one engine run; <see cref="Screen"/> reads it.</summary>
internal sealed class ScreenState
{
    public int Width = 720;
    public int Height = 1280;
    public bool Fullscreen = true;
    public int ScreenSleep = -2; // Screen.SleepSystemDefault
    public float Dpi = 320f;
    public Action? ResolutionChanged;
}
