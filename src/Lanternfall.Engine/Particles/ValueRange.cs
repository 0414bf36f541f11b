namespace Lanternfall.Engine;

/// <summary>A number picked at random between two bounds for each particle; equal bounds make it a constant.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public ValueRange(float constant)
        : this(constant, constant)
    {
    }

    public bool IsConstant => Min == Max;

    public float Pick(ref ParticleRandom random) => IsConstant ? Min : Min + ((Max - Min) * random.NextFloat());

    public static implicit operator ValueRange(float constant) => new(constant, constant);
}
