namespace Lanternfall.Engine;

/// <summary>What an <see cref="RawInput"/> reports.</summary>
public enum RawInputType
{
    /// <summary>A pointer (mouse button or finger) went down.</summary>
    PointerDown,

    /// <summary>A pointer moved, pressed or not.</summary>
    PointerMove,

    /// <summary>A pointer went up.</summary>
    PointerUp,

    /// <summary>A touch was taken away by the system (for example by a call); treated as a release off target.</summary>
    PointerCancel,

    /// <summary>The scroll wheel turned over a position.</summary>
    Scroll,

    KeyDown,
    KeyUp,

    /// <summary>A character was typed (after the keyboard layout and dead keys).</summary>
    Character,
}
