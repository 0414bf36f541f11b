namespace Lanternfall.Engine;

/// <summary>What a backend must do for a shader; it knows these few programs, not shader source.</summary>
public enum ShaderKind
{
    /// <summary>Texture × vertex colour, alpha blended.</summary>
    Default,

    /// <summary>Draws nothing; the engine leaves such batches out of the draw list.</summary>
    Hidden,

    /// <summary>
    /// Like <see cref="Default"/>, with the alpha also multiplied by the alpha of the material's
    /// "_HollowTex" texture sampled at the vertex's second texture coordinates (0..1 over the visual's
    /// rectangle), so the visual is cut away where the mask is 0.
    /// </summary>
    HoleMask,

    /// <summary>
    /// Like <see cref="Default"/>, but nothing is drawn where either second texture coordinate is above 1. The
    /// engine draws a small quad of a visual that <see cref="Visual.TrimsQuads"/> as one triangle around it: from
    /// the quad's first corner, at (0, 0), twice as far as the quad reaches along each of its sides, with the
    /// first coordinates and the colour carried on across the triangle as they run over the quad.
    /// </summary>
    Trimmed,
}
