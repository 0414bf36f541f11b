using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// An image with see-through holes and an optional polygon hit region, for overlays such as a darkened
/// screen that leaves one button showing. <see cref="setHollws"/> draws the holes into a mask that the
/// image's material reads as "_HollowTex" (its shader cuts where the mask is 0); a <see cref="HitPolygon"/> on
/// the object makes touches count only inside its first path, so touches elsewhere reach what lies behind.
/// The two are independent.
/// </summary>
public class UIImage : Image
{
    // The far end of the crossing ray; candidates are tried in turn when the ray would graze a vertex.
    private static readonly Vector2[] FarPoints =
    [
        new(-10000f, -10000f), new(-10000f, -10037.25f), new(-10061.5f, -10000f), new(-10000f, -10113.75f),
    ];

    private Texture? mask;

    public HitPolygon? polygonCollider { get; private set; }

    /// <summary>The hole mask made by the last <see cref="setHollws"/>, or null.</summary>
    public Texture? HollowMask => mask;

    /// <summary>
    /// Builds the hole mask: one alpha texel per unit of the image's rectangle, texel (0, 0) at its bottom-left
    /// corner, 1 (covered) everywhere but inside the holes. A hole is (x, y, width, height) with (x, y) its centre
    /// relative to the image's centre; holes reaching past the image are clipped, holes outside it leave no mark.
    /// The mask is set on the material the image draws with, which other images may share.
    /// </summary>
    public void setHollws(IReadOnlyList<Rect> hollows)
    {
        ArgumentNullException.ThrowIfNull(hollows);

        // The rectangle's own size: for a stretched overlay the size delta is only the difference to its parent.
        var size = UIRect?.Rect.Size ?? Vector2.Zero;
        var w = (int)size.X;
        var h = (int)size.Y;
        var next = new Texture(Math.Max(w, 1), Math.Max(h, 1), TextureFormat.Alpha8, "HollowMask");
        next.Fill(new Color8(0, 0, 0, 255));
        if (w > 0 && h > 0)
        {
            foreach (var r in hollows)
            {
                var minX = MathF.Max(r.X - (r.Width * 0.5f) + (w / 2), 0f);
                var minY = MathF.Max(r.Y - (r.Height * 0.5f) + (h / 2), 0f);
                var maxX = MathF.Min(r.X + (r.Width * 0.5f) + (w / 2), w);
                var maxY = MathF.Min(r.Y + (r.Height * 0.5f) + (h / 2), h);
                var bw = (int)(maxX - minX);
                var bh = (int)(maxY - minY);
                if (bw > 0 && bh > 0)
                {
                    next.FillBlock(new PixelRect((int)minX, (int)minY, bw, bh), new Color8(0, 0, 0, 0));
                }
            }
        }

        next.Upload();
        DrawMaterial.SetTexture(Material.HollowTexProperty, next);
        var previous = mask;
        mask = next;
        if (previous is not null && !previous.IsDestroyed)
        {
            EngineObject.Destroy(previous);
        }
    }

    /// <summary>The game's name for the hit-test query: <see cref="AcceptsPointerAt"/>.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) => AcceptsPointerAt(screenPoint);

    /// <summary>Inside the collider's polygon when there is one, else the image's own answer.</summary>
    public override bool AcceptsPointerAt(Vector2 screenPoint)
    {
        if (polygonCollider is null || polygonCollider.IsDestroyed)
        {
            return base.AcceptsPointerAt(screenPoint);
        }

        return polygonCollider.OutlineTotal > 0 && intersect(screenPoint, polygonCollider.GetOutlineSpan(0));
    }

    /// <summary>True when the screen point lies inside the polygon (in the object's local space), by the even-odd rule.</summary>
    public bool intersect(Vector2 target, ReadOnlySpan<Vector2> points)
    {
        var rect = UIRect;
        if (points.Length == 0 || rect is null || !UIRectMath.ScreenToRectPoint(rect, target, out var p))
        {
            return false;
        }

        // A ray through a vertex would count both of its edges as untouched and turn an inside point
        // outside; such a ray is swapped for one from another far point.
        var far = FarPoints[0];
        foreach (var candidate in FarPoints)
        {
            far = candidate;
            if (!GrazesVertex(far, p, points))
            {
                break;
            }
        }

        var count = 0;
        for (var i = 1; i < points.Length; i++)
        {
            if (intersectLine(far, p, points[i - 1], points[i]))
            {
                count++;
            }
        }

        if (intersectLine(far, p, points[^1], points[0]))
        {
            count++;
        }

        return (count & 1) == 1;
    }

    /// <summary>True when segments a–b and c–d properly cross; touching or collinear segments do not.</summary>
    public static bool intersectLine(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        => Orient(a, c, d) * Orient(b, c, d) < 0.0 && Orient(c, a, b) * Orient(d, a, b) < 0.0;

    protected override void OnCreate()
    {
        base.OnCreate();
        polygonCollider = FindComponent<HitPolygon>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (mask is not null && !mask.IsDestroyed)
        {
            EngineObject.Destroy(mask);
        }
    }

    // cross(p − o, q − o), in double precision: only the signs count, and float products of coordinates near
    // 10,000 lose them.
    private static double Orient(Vector2 o, Vector2 p, Vector2 q)
        => (((double)p.X - o.X) * ((double)q.Y - o.Y)) - (((double)p.Y - o.Y) * ((double)q.X - o.X));

    private static bool GrazesVertex(Vector2 from, Vector2 to, ReadOnlySpan<Vector2> points)
    {
        foreach (var v in points)
        {
            if (Orient(from, to, v) == 0.0)
            {
                return true;
            }
        }

        return false;
    }
}
