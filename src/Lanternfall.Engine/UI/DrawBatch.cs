namespace Lanternfall.Engine;

/// <summary>
/// A run of triangles of the draw list that share texture, material and clip rectangle: indices
/// <see cref="IndexStart"/> to <see cref="IndexStart"/> + <see cref="IndexCount"/> of
/// <see cref="UIDrawList.Indices"/>, three per triangle, pointing into <see cref="UIDrawList.Vertices"/>.
/// <para>
/// In a <see cref="Trimmed"/> run the second texture coordinates say where a point lies in the quad it belongs
/// to (0..1 each way): a point where either of them is above 1 is not drawn. Such a run draws a small quad as
/// one triangle around it, twice as long each way from the quad's first corner (the corner at (0, 0)), with
/// the first coordinates and the colour carried on across the triangle as they run over the quad.
/// </para>
/// </summary>
public readonly record struct DrawBatch(Texture Texture, Material Material, PixelRect ClipRect, int IndexStart, int IndexCount, bool Trimmed = false)
{
    /// <summary>The backend program to use: <see cref="ShaderKind.Default"/> or <see cref="ShaderKind.HoleMask"/>.</summary>
    public ShaderKind Shader => Material.Shader.Kind;
}
