using System.Numerics;
using System.Runtime.InteropServices;

namespace Lanternfall.Engine;

/// <summary>
/// A vertex of the draw list: position in screen pixels (origin at the top-left corner of the
/// Screen.Width × Screen.Height render target, y pointing down), the first two texture coordinate pairs
/// (see <see cref="Texture"/> for their meaning) and the colour with canvas-group alpha applied.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIDrawVertex
{
    public Vector2 Position;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Color8 Color;
}
