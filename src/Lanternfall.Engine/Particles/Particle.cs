using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// One live particle of a <see cref="ParticleCloud"/>, as <see cref="ParticleCloud.CopyParticles"/> reads it out.
/// Positions and velocities are in the cloud's object space or in world space, by its
/// <see cref="ParticleCloud.Space"/>; <see cref="Size"/> and <see cref="Color"/> are the current values, with the
/// over-lifetime ramps applied.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float Spin;

    public float StartSize;
    public float Size;
    public Color8 StartColor;
    public Color8 Color;

    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime;

    /// <summary>Seconds it has left; it dies when this reaches 0.</summary>
    public float RemainingLife;

    /// <summary>How far through its life it is, from 0 (born) to 1 (dying).</summary>
    public readonly float Age01 => Lifetime > 0f ? Math.Clamp(1f - (RemainingLife / Lifetime), 0f, 1f) : 1f;
}
