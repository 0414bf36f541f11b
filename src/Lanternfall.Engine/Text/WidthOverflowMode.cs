namespace Lanternfall.Engine;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum WidthOverflowMode
{
    /// <summary>Breaks lines at spaces, between Chinese characters, or inside a word too long for a line.</summary>
    Wrap,

    /// <summary>Runs on past the edge.</summary>
    Overflow,
}
