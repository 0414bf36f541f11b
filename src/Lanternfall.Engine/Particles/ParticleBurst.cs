namespace Lanternfall.Engine;

/// <summary>
/// A number of particles emitted at once, <paramref name="Time"/> seconds into each cycle of the cloud, repeated
/// <paramref name="Cycles"/> times <paramref name="Interval"/> seconds apart.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0f);
