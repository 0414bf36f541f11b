using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A vertex of a visual's mesh, in the local space of its rectangle (pivot at the origin, y up, canvas
/// units): position, colour and up to four texture coordinate pairs.
/// </summary>
public struct MeshVertex
{
    public Vector3 Position;
    public Color8 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>The vertex a mesh starts from: at the origin, white, texture coordinates 0.</summary>
    public static MeshVertex Simple => new() { Color = new Color8(255, 255, 255, 255) };

    public MeshVertex(Vector3 position, Color8 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
        Uv1 = default;
        Uv2 = default;
        Uv3 = default;
    }
}
