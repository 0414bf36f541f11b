namespace Lanternfall.Engine;

/// <summary>A colour picked at random between two colours (channel by channel, one blend factor) for each particle.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public ColorRange(Color constant)
        : this(constant, constant)
    {
    }

    public bool IsConstant => A == B;

    public Color Pick(ref ParticleRandom random) => IsConstant ? A : Color.Lerp(A, B, random.NextFloat());

    public static implicit operator ColorRange(Color constant) => new(constant, constant);
}
