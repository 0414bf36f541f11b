namespace Lanternfall.Engine;

/// <summary>The mouse button behind a pointer; touches count as <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
