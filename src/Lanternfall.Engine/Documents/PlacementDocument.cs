namespace Lanternfall.Engine;

/// <summary>The placement of a non-UI object: local position, Euler angles in degrees and scale, three numbers each.</summary>
public sealed class PlacementDocument
{
    public float[]? Position { get; set; }

    public float[]? Rotation { get; set; }

    public float[]? Scale { get; set; }
}
