namespace Lanternfall.Engine;

/// <summary>How a canvas scaler picks the canvas's scale factor.</summary>
public enum FitScaleMode
{
    /// <summary>A fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>Relative to a reference resolution.</summary>
    ScaleWithScreenSize,
}
