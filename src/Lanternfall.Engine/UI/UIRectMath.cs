using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Conversions between screen points and UI rectangles. Screen points are in pixels of the
/// Screen.Width × Screen.Height render target, origin at the bottom-left corner, y up; this is also the
/// world space of overlay canvases. (The draw list uses top-left pixels instead; y = Screen.Height − y.)
/// </summary>
public static class UIRectMath
{
    /// <summary>
    /// The point of the rectangle's plane under <paramref name="screenPoint"/>, in its local space (pivot at
    /// the origin). False when the plane is seen edge-on.
    /// </summary>
    public static bool ScreenToRectPoint(UIRect rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;

        // The screen looks along z, so the point is the one of the rectangle's plane whose x and y are the
        // screen point's. Only the plane's two axes take part: a z scale of 0 (UI is flat) changes nothing.
        if (!FlatMatrix.TryInvert(rect.LocalToWorldMatrix, out var inverse))
        {
            return false;
        }

        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (edges at the minimum sides included).</summary>
    public static bool RectHasScreenPoint(UIRect rect, Vector2 screenPoint)
        => ScreenToRectPoint(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point (overlay canvases: screen space) as a screen point.</summary>
    public static Vector2 WorldToScreen(Vector3 world) => new(world.X, world.Y);

    /// <summary>The screen-pixel bounds (top-left origin, y down) of the rectangle, rounded outward.</summary>
    public static PixelRect GetScreenPixelBounds(UIRect rect, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, screenHeight - c.Y);
            maxY = MathF.Max(maxY, screenHeight - c.Y);
        }

        var x0 = (int)MathF.Floor(minX + 0.001f);
        var y0 = (int)MathF.Floor(minY + 0.001f);
        var x1 = (int)MathF.Ceiling(maxX - 0.001f);
        var y1 = (int)MathF.Ceiling(maxY - 0.001f);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
