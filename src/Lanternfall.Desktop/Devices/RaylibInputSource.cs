using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Devices;

/// <summary>The window's input as raylib polled it at the end of the last frame.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 WheelMove => Raylib.GetMouseWheelMoveV();

    public int NextKeyPressed() => (int)Raylib.GetKeyPressed();

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool IsKeyRepeated(int key) => Raylib.IsKeyPressedRepeat((KeyboardKey)key);

    public int NextCharacter() => Raylib.GetCharPressed();

    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);
}
