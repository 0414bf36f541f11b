using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Devices;

/// <summary>
/// The window's input as raylib polled it at the end of the last frame, and the X server's own count of button
/// presses and releases (opened with the window's first frame, where there is an X display).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private X11ButtonCounter? counter;
    private bool counterTried;

    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public Vector2 WheelMove => Raylib.GetMouseWheelMoveV();

    public bool IsCursorOnWindow => Raylib.IsCursorOnScreen();

    public int NextKeyPressed() => (int)Raylib.GetKeyPressed();

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool IsKeyRepeated(int key) => Raylib.IsKeyPressedRepeat((KeyboardKey)key);

    public int NextCharacter() => Raylib.GetCharPressed();

    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public void CountButtonEvents(Span<int> presses, Span<int> releases)
    {
        if (!counterTried)
        {
            counterTried = true;
            counter = X11ButtonCounter.TryOpen();
        }

        counter?.Drain(presses, releases);
    }

    public void Close()
    {
        counter?.Dispose();
        counter = null;
        counterTried = false;
    }
}
