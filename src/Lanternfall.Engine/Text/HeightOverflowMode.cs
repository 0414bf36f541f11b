namespace Lanternfall.Engine;

/// <summary>What text does at the bottom of its rectangle.</summary>
public enum HeightOverflowMode
{
    /// <summary>Lines that do not fit whole are not shown (and not counted visible).</summary>
    Truncate,

    /// <summary>Every line shows.</summary>
    Overflow,
}
