namespace Lanternfall.Engine;

/// <summary>Which scale a cloud's emission follows.</summary>
public enum ParticleScaling
{
    /// <summary>The object's scale in the world, its parents' included.</summary>
    Hierarchy,

    /// <summary>The object's own scale only.</summary>
    Local,

    /// <summary>Only the emission area follows the world scale; speeds do not.</summary>
    Shape,
}
