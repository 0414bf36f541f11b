namespace Lanternfall.Engine;

/// <summary>How a canvas scaler picks the canvas's scale factor.</summary>
public enum FitRuleKind
{
    /// <summary>A fixed factor.</summary>
    FixedPixels,

    /// <summary>Relative to a reference resolution.</summary>
    ScaleToScreen,
}
