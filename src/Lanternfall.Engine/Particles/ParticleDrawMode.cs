namespace Lanternfall.Engine;

/// <summary>The shape each particle is drawn as.</summary>
public enum ParticleDrawMode
{
    /// <summary>A square facing the viewer, turned by the particle's rotation.</summary>
    Facing,

    /// <summary>A quad standing on the particle's position, drawn long by the drawer's length scale.</summary>
    Stretched,
}
