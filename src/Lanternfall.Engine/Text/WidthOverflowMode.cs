namespace Lanternfall.Engine;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum WidthOverflowMode
{
    /// <summary>Breaks lines at spaces, between Chinese characters, or inside a word too long for a line.</summary>
    Wrap,

    /// <summary>Runs on past the edge.</summary>
    Overflow,

    /// <summary>
    /// Keeps each line on one row and leaves out, from the first on, the characters that would pass the right
    /// edge: a line too long ends at its last whole character instead of being cut through one by a mask.
    /// </summary>
    Cut,
}
