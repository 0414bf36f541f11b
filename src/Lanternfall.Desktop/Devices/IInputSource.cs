using System.Numerics;

namespace Lanternfall.Desktop.Devices;

/// <summary>
/// What the input bridge reads of the window each frame, as raylib offers it after polling: a queue of fresh
/// key presses, key and button states, the typed characters, the pointer and the wheel. Tests stand in
/// for raylib behind it.
/// </summary>
internal interface IInputSource
{
    /// <summary>The next key pressed since the last poll (raylib key number), 0 when there are no more.</summary>
    int NextKeyPressed();

    bool IsKeyDown(int key);

    /// <summary>True when the keyboard repeated the held key in the last poll.</summary>
    bool IsKeyRepeated(int key);

    /// <summary>The next character typed since the last poll, 0 when there are no more.</summary>
    int NextCharacter();

    /// <summary>The pointer in window pixels (origin top-left).</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Button 0 (left), 1 (right) or 2 (middle).</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>Wheel movement since the last poll, y positive away from the user.</summary>
    Vector2 WheelMove { get; }

    /// <summary>True while the pointer is over the window (and no other client has grabbed it).</summary>
    bool IsCursorOnWindow { get; }

    /// <summary>
    /// Adds the presses and releases of buttons 0, 1 and 2 that the window system counted since the last call,
    /// wherever they happened; leaves the counts alone when it cannot count them. Unlike the button states,
    /// these still show a press and release that both fell between two polls.
    /// </summary>
    void CountButtonEvents(Span<int> presses, Span<int> releases);

    /// <summary>The window is going away: close what was opened for it.</summary>
    void Close();
}
