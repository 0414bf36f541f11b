namespace Lanternfall.Engine;

/// <summary>Where a cloud's particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>In the cloud object's space: they move with it.</summary>
    Local,

    /// <summary>In world space: they stay where they were emitted when the object moves.</summary>
    World,
}
