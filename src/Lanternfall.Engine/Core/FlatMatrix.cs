using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Inverses that hold for flat (UI) objects whose z axis has collapsed: a scale of (x, y, 0), which the
/// tweens of UI sizes leave behind, makes the full matrix singular although the object's plane is whole.
/// </summary>
internal static class FlatMatrix
{
    /// <summary>
    /// The inverse of <paramref name="m"/> with its z axis taken as the world's: it maps a world point to the
    /// local (x, y) point that lies under it seen along z, as the screen sees the object. False only when the
    /// object's plane itself is seen edge-on.
    /// </summary>
    public static bool TryInvert(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        var flat = m;
        flat.M31 = 0f;
        flat.M32 = 0f;
        flat.M33 = 1f;
        flat.M34 = 0f;
        return Matrix4x4.Invert(flat, out inverse) && MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)) > 1e-12f;
    }
}
