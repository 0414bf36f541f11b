namespace Lanternfall.Engine;

/// <summary>How a canvas scaler fits the reference resolution to a screen of another shape.</summary>
public enum MatchRuleKind
{
    /// <summary>Blend between fitting the width (0) and the height (1), on a logarithmic scale.</summary>
    HeightWeight,

    /// <summary>The whole reference area fits on screen.</summary>
    Expand,

    /// <summary>The reference area covers the screen.</summary>
    Shrink,
}
