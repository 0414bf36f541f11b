using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The placement of a UI object: a rectangle placed inside its parent's rectangle by anchors and pivot.
/// <para>
/// The anchors (<see cref="AnchorLow"/>, <see cref="AnchorHigh"/>, fractions of the parent's rectangle) give a
/// reference area; the rectangle's size is the area's size plus <see cref="Extent"/>, and its pivot sits at
/// <see cref="AnchorOffset"/> from the anchor reference point (the point of the area at the pivot's
/// fraction). The local position of the placement is kept equal to that pivot point, so code that moves the
/// placement directly moves the anchored position too. The rectangle (<see cref="Rect"/>) is in local space
/// with the pivot at the origin. A UI object without a UI parent is placed as in a parent of size zero.
/// </para>
/// </summary>
public class UIRect : Placement
{
    private Vector2 anchorLow = new(0.5f, 0.5f);
    private Vector2 anchorHigh = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 extent = new(100f, 100f);
    private Rect rect = new(-50f, -50f, 100f, 100f);
    private Vector2? anchoredAcrossReparent;

    /// <summary>Counts every change of any rectangle, so caches of layout can check it cheaply.</summary>
    public static int LayoutVersion
    {
        get => EngineContext.Current.LayoutVersion;
        private set => EngineContext.Current.LayoutVersion = value;
    }

    public Vector2 AnchorLow
    {
        get => anchorLow;
        set => SetPlacement(value, anchorHigh, pivot, extent);
    }

    public Vector2 AnchorHigh
    {
        get => anchorHigh;
        set => SetPlacement(anchorLow, value, pivot, extent);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetPlacement(anchorLow, anchorHigh, value, extent);
    }

    public Vector2 Extent
    {
        get => extent;
        set => SetPlacement(anchorLow, anchorHigh, pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchorOffset
    {
        get
        {
            var p = PositionInParent;
            return new Vector2(p.X, p.Y) - AnchorReference(ParentRect());
        }

        set
        {
            var r = AnchorReference(ParentRect());
            PositionInParent = new Vector3(r + value, PositionInParent.Z);
            CountLayoutChange();
        }
    }

    /// <summary>
    /// Places the pivot at (x, y) from the anchor reference point, as setting <c>anchorOffset</c> does: the way to
    /// move many rectangles every frame from Lua, as its two numbers take the fast call path and make no vector.
    /// </summary>
    public void SetAnchorOffset(float x, float y) => AnchorOffset = new Vector2(x, y);

    public Vector3 AnchorOffset3
    {
        get => new(AnchorOffset, PositionInParent.Z);
        set
        {
            AnchorOffset = new Vector2(value.X, value.Y);
            PositionInParent = PositionInParent with { Z = value.Z };
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect Rect => rect;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 EdgeLow
    {
        get => AnchorOffset - (extent * pivot);
        set
        {
            var edgeHigh = EdgeHigh;
            SetOffsets(value, edgeHigh);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 EdgeHigh
    {
        get => AnchorOffset + (extent * (Vector2.One - pivot));
        set
        {
            var edgeLow = EdgeLow;
            SetOffsets(edgeLow, value);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (stretched anchors give the difference to the delta).</summary>
    public void SetAxisSize(RectAxis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = extent;
        if (axis == RectAxis.Horizontal)
        {
            d.X = size - (parentSize.X * (anchorHigh.X - anchorLow.X));
        }
        else
        {
            d.Y = size - (parentSize.Y * (anchorHigh.Y - anchorLow.Y));
        }

        Extent = d;
    }

    /// <summary>Fills the four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void WorldCorners(Span<Vector3> corners)
    {
        LocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Fills the four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void LocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        corners[0] = new Vector3(rect.MinX, rect.MinY, 0f);
        corners[1] = new Vector3(rect.MinX, rect.MaxY, 0f);
        corners[2] = new Vector3(rect.MaxX, rect.MaxY, 0f);
        corners[3] = new Vector3(rect.MaxX, rect.MinY, 0f);
    }

    /// <summary>Re-reads the parent's rectangle; the engine calls it when something above may have changed.</summary>
    public void UpdateRectNow() => UpdateRect(ParentRect(), propagate: true);

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        if (source is UIRect s)
        {
            anchorLow = s.anchorLow;
            anchorHigh = s.anchorHigh;
            pivot = s.pivot;
            extent = s.extent;
            UpdateRect(ParentRect(), propagate: true);

            // A copy sits where the original does relative to its anchors, whatever parent it was made under.
            AnchorOffset = s.AnchorOffset;
            return;
        }

        UpdateRect(ParentRect(), propagate: true);
    }

    protected override void OnParentChanging(bool keepWorldPlace)
    {
        base.OnParentChanging(keepWorldPlace);

        // Moved without keeping its place on screen, a UI object keeps its place relative to its anchors.
        anchoredAcrossReparent = keepWorldPlace ? null : AnchorOffset;
    }

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        UpdateRect(ParentRect(), propagate: true);
        if (anchoredAcrossReparent is { } anchored)
        {
            anchoredAcrossReparent = null;
            AnchorOffset = anchored;
        }
    }

    internal override void TakeOver(Placement old)
    {
        base.TakeOver(old);
        UpdateRect(ParentRect(), propagate: true);
    }

    /// <summary>A UI object made under a parent starts at its anchor (anchored position zero), sized for that parent.</summary>
    internal void PlaceAtAnchor()
    {
        var parentRect = ParentRect();
        PositionInParent = new Vector3(AnchorReference(parentRect), PositionInParent.Z);
        UpdateRect(parentRect, propagate: false);
    }

    /// <summary>Sets anchors, pivot and size at once, keeping the anchored position.</summary>
    internal void SetPlacement(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        if (newAnchorMin == anchorLow && newAnchorMax == anchorHigh && newPivot == pivot && newSizeDelta == extent)
        {
            return;
        }

        var parentRect = ParentRect();
        var anchored = new Vector2(PositionInParent.X, PositionInParent.Y) - AnchorReference(parentRect);
        anchorLow = newAnchorMin;
        anchorHigh = newAnchorMax;
        pivot = newPivot;
        extent = newSizeDelta;
        var r = AnchorReference(parentRect) + anchored;
        PositionInParent = new Vector3(r, PositionInParent.Z);
        UpdateRect(parentRect, propagate: true);
    }

    private void SetOffsets(Vector2 edgeLow, Vector2 edgeHigh)
    {
        var size = edgeHigh - edgeLow;
        var anchored = edgeLow + (size * pivot);
        SetPlacement(anchorLow, anchorHigh, pivot, size);
        AnchorOffset = anchored;
    }

    // One look-up of the run rather than the two of the static property's get and set: this runs for every move.
    private static void CountLayoutChange() => EngineContext.Current.LayoutVersion++;

    private Rect ParentRect() => Parent is UIRect p ? p.rect : default;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var ax = anchorLow.X + ((anchorHigh.X - anchorLow.X) * pivot.X);
        var ay = anchorLow.Y + ((anchorHigh.Y - anchorLow.Y) * pivot.Y);
        return new Vector2(parentRect.X + (parentRect.Width * ax), parentRect.Y + (parentRect.Height * ay));
    }

    /// <summary>
    /// Recomputes the rectangle from the parent's and, when it changed and <paramref name="propagate"/> is
    /// set, each child's below it: parents before children, children in order, from a list of the children
    /// still to update rather than by recursion, so that no depth overflows the stack.
    /// </summary>
    private void UpdateRect(Rect parentRect, bool propagate)
    {
        if (!ApplyRect(parentRect, out var old) || !propagate || ChildTotal == 0)
        {
            return;
        }

        var stack = TreeWalk<(UIRect, Rect, Rect)>.Rent();
        PushRectChildren(stack, this, old);
        while (stack.Count > 0)
        {
            var (child, oldParent, newParent) = stack[^1];
            stack.RemoveAt(stack.Count - 1);

            // Keep the anchored position: the pivot follows its anchor reference point.
            var moved = child.AnchorReference(newParent) - child.AnchorReference(oldParent);
            if (moved != Vector2.Zero)
            {
                var p = child.PositionInParent;
                child.PositionInParent = new Vector3(p.X + moved.X, p.Y + moved.Y, p.Z);
            }

            if (child.ApplyRect(newParent, out var childOld))
            {
                PushRectChildren(stack, child, childOld);
            }
        }

        TreeWalk<(UIRect, Rect, Rect)>.Return(stack);
    }

    private static void PushRectChildren(List<(UIRect, Rect, Rect)> stack, UIRect parent, Rect old)
    {
        for (var i = parent.ChildTotal - 1; i >= 0; i--)
        {
            if (parent.ChildAt(i) is UIRect child)
            {
                stack.Add((child, old, parent.rect));
            }
        }
    }

    /// <summary>Sets the rectangle for <paramref name="parentRect"/>; false when it did not change.</summary>
    private bool ApplyRect(Rect parentRect, out Rect old)
    {
        var size = (parentRect.Size * (anchorHigh - anchorLow)) + extent;
        var fresh = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        old = rect;
        if (fresh == rect)
        {
            return false;
        }

        var sizeChanged = fresh.Size != rect.Size;
        rect = fresh;
        CountLayoutChange();
        if (SceneObject is not null && sizeChanged)
        {
            NotifyDimensionsChanged();
        }

        return true;
    }

    private void NotifyDimensionsChanged()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIComponent ui && !ui.IsDestroyed)
            {
                ui.RectResized();
            }
        }
    }
}
