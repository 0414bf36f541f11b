namespace Lanternfall.Engine;

/// <summary>
/// A run of triangles of the draw list that share texture, material and clip rectangle: indices
/// <see cref="IndexStart"/> to <see cref="IndexStart"/> + <see cref="IndexCount"/> of
/// <see cref="UIDrawList.Indices"/>, three per triangle, pointing into <see cref="UIDrawList.Vertices"/>.
/// </summary>
public readonly record struct DrawBatch(Texture Texture, Material Material, PixelRect ClipRect, int IndexStart, int IndexCount)
{
    /// <summary>The backend program to use: <see cref="ShaderKind.Default"/> or <see cref="ShaderKind.HoleMask"/>.</summary>
    public ShaderKind Shader => Material.Shader.Kind;
}
