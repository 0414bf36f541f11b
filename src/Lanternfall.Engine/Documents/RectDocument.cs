namespace Lanternfall.Engine;

/// <summary>The placement of a UI object; vectors are arrays of two (or three) numbers; missing ones keep the defaults.</summary>
public sealed class RectDocument
{
    public float[]? AnchorLow { get; set; }

    public float[]? AnchorHigh { get; set; }

    public float[]? Pivot { get; set; }

    public float[]? AnchorOffset { get; set; }

    public float[]? Extent { get; set; }

    /// <summary>Local scale, three numbers.</summary>
    public float[]? Scale { get; set; }

    /// <summary>Local rotation as Euler angles in degrees, three numbers.</summary>
    public float[]? Rotation { get; set; }

    public float Z { get; set; }
}
