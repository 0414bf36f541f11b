/*
 * Holds enum values with a gap: Diagonal is 7, not 2.
 */
namespace Lanternfall.Lua.Tests.Fixtures;

public enum Direction
{
    Vertical,
    Horizontal,
    Diagonal = 7,
}
