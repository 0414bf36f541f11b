namespace Lanternfall.Engine;

/// <summary>
/// How the particles of the <see cref="ParticleCloud"/> on the same object look: the material (its main
/// texture is the particles' texture), the shape of each particle and, for stretched ones, how long they are.
/// The engine draws no particles in the world itself; a drawer whose material's shader is
/// <see cref="ShaderKind.Hidden"/> tells whoever draws them that the drawer itself must show nothing.
/// </summary>
public sealed class ParticleDrawer : Component
{
    private float lengthScale = 2f;

    /// <summary>The material shared with whatever else uses it; null when none is set.</summary>
    public Material? Material { get; set; }

    public ParticleDrawMode Mode { get; set; }

    /// <summary>How many times its size a stretched particle is long.</summary>
    public float LengthScale
    {
        get => lengthScale;
        set => lengthScale = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A length scale must be a finite number, got {value}.");
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (ParticleDrawer)source;
        Material = s.Material;
        Mode = s.Mode;
        lengthScale = s.lengthScale;
    }
}
