using Lanternfall.Desktop.Tests;

namespace Lanternfall.EndToEnd.Tests;

/// <summary>
/// The App's window on the X display, driven as a player would: the X server's own pointer (XTest) moves,
/// presses and lets go at points given in the game's 720 x 1280 canvas pixels.
/// </summary>
internal sealed class GameWindow(string title, int width, int height)
{
    private const int LeftButton = 1;

    // Input is read once a frame: a press and a release in one frame would be lost.
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(120);

    public string Title { get; } = title;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public void Tap(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(Hold);
        X11Windows.PointerButton(LeftButton, down: true);
        Thread.Sleep(Hold);
        X11Windows.PointerButton(LeftButton, down: false);
        Thread.Sleep(Hold);
    }

    /// <summary>Presses at the first point, moves to the second in steps, and lets go.</summary>
    public void Drag(float x0, float y0, float x1, float y1, int steps = 10) => Stroke(steps, (x0, y0), (x1, y1));

    /// <summary>Presses at the first point, moves through the others in turn (in steps along each leg), and lets go.</summary>
    public void Stroke(int steps, params (float X, float Y)[] points)
    {
        MoveTo(points[0].X, points[0].Y);
        Thread.Sleep(Hold);
        X11Windows.PointerButton(LeftButton, down: true);
        Thread.Sleep(Hold);
        for (var leg = 1; leg < points.Length; leg++)
        {
            var (x0, y0) = points[leg - 1];
            var (x1, y1) = points[leg];
            for (var i = 1; i <= steps; i++)
            {
                MoveTo(x0 + ((x1 - x0) * i / steps), y0 + ((y1 - y0) * i / steps));
                Thread.Sleep(TimeSpan.FromMilliseconds(40));
            }
        }

        Thread.Sleep(Hold);
        X11Windows.PointerButton(LeftButton, down: false);
        Thread.Sleep(Hold);
    }

    /// <summary>Types ASCII text into the focused control, one key at a time.</summary>
    public void Type(string text)
    {
        const uint ShiftL = 0xFFE1;
        foreach (var c in text)
        {
            var shifted = c == ':';
            uint keysym = c switch
            {
                ' ' => 0x20,
                ':' => 0x3B, // the semicolon key, shifted
                _ => c,
            };
            if (shifted)
            {
                X11Windows.Key(ShiftL, down: true);
            }

            X11Windows.Key(keysym, down: true);
            Thread.Sleep(TimeSpan.FromMilliseconds(50));
            X11Windows.Key(keysym, down: false);
            if (shifted)
            {
                X11Windows.Key(ShiftL, down: false);
            }

            Thread.Sleep(TimeSpan.FromMilliseconds(50));
        }
    }

    /// <summary>Presses and lets go of one key (an X keysym, such as 0xFF0D for Return).</summary>
    public void Press(uint keysym)
    {
        X11Windows.Key(keysym, down: true);
        Thread.Sleep(Hold);
        X11Windows.Key(keysym, down: false);
        Thread.Sleep(Hold);
    }

    public void Release() => X11Windows.PointerButton(LeftButton, down: false);

    public (int Width, int Height, byte[] Rgba) Capture()
    {
        X11Windows.Raise(Title);
        return X11Windows.Capture(Title) ?? throw new InvalidOperationException($"No window '{Title}' on the display.");
    }

    public bool Close() => X11Windows.RequestClose(Title);

    private void MoveTo(float x, float y)
    {
        X11Windows.Raise(Title);
        var wx = (int)MathF.Round(x * Width / 720f);
        var wy = (int)MathF.Round(y * Height / 1280f);
        if (!X11Windows.MovePointer(Title, wx, wy))
        {
            throw new InvalidOperationException($"No window '{Title}' on the display to point into.");
        }
    }
}
