using System.Numerics;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// Where the game screen sits in the window: scaled uniformly to fit and centred, with bars on the sides that
/// are left over. Window coordinates run from the top-left corner downwards; game screen coordinates from
/// the bottom-left corner upwards, as the engine's are.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Scale, int ScreenWidth, int ScreenHeight)
{
    public float Width => ScreenWidth * Scale;

    public float Height => ScreenHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        var scale = Math.Min((float)Math.Max(windowWidth, 1) / screenWidth, (float)Math.Max(windowHeight, 1) / screenHeight);
        return new Letterbox(
            (windowWidth - (screenWidth * scale)) / 2f,
            (windowHeight - (screenHeight * scale)) / 2f,
            scale,
            screenWidth,
            screenHeight);
    }

    /// <summary>A window point in game screen coordinates (outside the screen when it lies on a bar).</summary>
    public Vector2 WindowToScreen(Vector2 window)
        => new((window.X - X) / Scale, ScreenHeight - ((window.Y - Y) / Scale));

    public Vector2 ScreenToWindow(Vector2 screen)
        => new(X + (screen.X * Scale), Y + ((ScreenHeight - screen.Y) * Scale));
}
