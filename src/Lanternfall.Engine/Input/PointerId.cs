namespace Lanternfall.Engine;

/// <summary>
/// Pointer identifiers. Mouse buttons have negative ids; touches use their finger id, 0 and up, so a mouse and
/// touches never share one.
/// </summary>
public static class PointerId
{
    public const int MouseLeft = -1;
    public const int MouseRight = -2;
    public const int MouseMiddle = -3;

    /// <summary>True for the ids of mouse buttons.</summary>
    public static bool IsMouse(int pointerId) => pointerId is MouseLeft or MouseRight or MouseMiddle;
}
