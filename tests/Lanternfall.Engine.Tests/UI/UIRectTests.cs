/*
 * Checks how a UIRect derives its size and position from anchors, pivot, extent and offset, and
 * how UIRectMath maps screen points back into a rectangle. Most tests hang a child under a parent
 * from Parent, which sits at the root, so that expected values can be worked out from the parent's
 * size alone. Later tests cover copying and reparenting, where the anchored offset and the world
 * position cannot both stay as they were. Exact equality is used where the arithmetic is simple,
 * AssertNear where rotation or longer sums bring rounding.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class UIRectTests : EngineFixture
{
    private static UIRect UI(string name, Placement? parent = null) => (UIRect)SceneObject.CreateUI(name, parent).Placement;

    private static UIRect Parent(float w, float h, Vector2 pivot)
    {
        var p = UI("parent");
        p.Pivot = pivot;
        p.Extent = new Vector2(w, h);
        return p;
    }

    /// <summary>
    /// The parent spans -200 to 200 and -150 to 150 about its centred pivot. In the third row both
    /// anchors are its top-right corner, so (200, 150) plus (-5, -5) gives (195, 145). In the
    /// fourth the anchors span the whole parent and the extent is added to that span: 400 - 20 and
    /// 300 - 10 give 380 by 290.
    /// </summary>
    [Theory]
    // anchorLow, anchorHigh, pivot, anchored, extent -> rect size and local position of the pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 50f, 40f, 50f, 40f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 50f, 40f, 50f, 40f, -200f, -150f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 40f, 50f, 40f, 195f, 145f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 380f, 290f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 30f, 400f, 30f, 0f, -140f)]
    public void Anchors_and_pivot_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float ax, float ay, float dx, float dy,
        float width, float height, float localX, float localY)
    {
        var parent = Parent(400f, 300f, new Vector2(0.5f, 0.5f));
        var child = UI("child", parent);
        child.AnchorLow = new Vector2(minX, minY);
        child.AnchorHigh = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.Extent = new Vector2(dx, dy);
        child.AnchorOffset = new Vector2(ax, ay);

        Assert.Equal(new Vector2(width, height), child.Rect.Size);
        Assert.Equal(new Vector2(localX, localY), new Vector2(child.PositionInParent.X, child.PositionInParent.Y));
        // Rect is measured from the pivot, so its lower corner is minus the pivot's share of the
        // size.
        Assert.Equal(new Vector2(-pivotX * width, -pivotY * height), child.Rect.Min);
        Assert.Equal(new Vector2(ax, ay), child.AnchorOffset);
    }

    [Fact]
    public void StretchedChildFollowsParentResizeAndKeepsOffsets()
    {
        // With its pivot at the lower left, the parent covers zero to its extent in world space,
        // so the grandchild's world position can be read off its size.
        var parent = Parent(400f, 300f, new Vector2(0f, 0f));
        var child = UI("child", parent);
        child.AnchorLow = Vector2.Zero;
        child.AnchorHigh = Vector2.One;
        // Each edge offset is measured from its own anchor, so a negative EdgeHigh lies inside the
        // parent: 400 - 10 - 30 = 360 and 300 - 20 - 40 = 240.
        child.EdgeLow = new Vector2(10f, 20f);
        child.EdgeHigh = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(360f, 240f), child.Rect.Size);

        var grandChild = UI("grand", child);
        grandChild.AnchorLow = grandChild.AnchorHigh = Vector2.One;
        grandChild.AnchorOffset = new Vector2(-5f, -5f);

        parent.Extent = new Vector2(800f, 600f);
        Assert.Equal(new Vector2(760f, 540f), child.Rect.Size);
        Assert.Equal(new Vector2(10f, 20f), child.EdgeLow);
        Assert.Equal(new Vector2(-30f, -40f), child.EdgeHigh);
        Assert.Equal(new Vector2(-5f, -5f), grandChild.AnchorOffset);

        // World corner of the grandchild's pivot follows the top-right corner of the stretched child.
        Assert.Equal(new Vector3(800f - 30f - 5f, 600f - 40f - 5f, 0f), grandChild.Position);
    }

    [Fact]
    public void ANewUIObjectStartsAtItsAnchorWhateverTheParentPivot()
    {
        var parent = Parent(400f, 300f, new Vector2(0f, 0f));
        var child = UI("child", parent);
        Assert.Equal(Vector2.Zero, child.AnchorOffset);
        // The default anchors are at the parent's middle, and half of 400 by 300 is (200, 150)
        // when measured from a pivot in the corner.
        Assert.Equal(new Vector3(200f, 150f, 0f), child.PositionInParent);
        Assert.Equal(new Vector2(100f, 100f), child.Rect.Size);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var parent = Parent(200f, 200f, new Vector2(0.5f, 0.5f));
        var child = UI("child", parent);
        child.AnchorLow = child.AnchorHigh = new Vector2(0f, 1f);
        child.AnchorOffset = new Vector2(10f, -10f);
        // The anchors stay put, so the move goes into the offset in full: (10, -10) plus (5, 5) is
        // (15, -5).
        child.PositionInParent += new Vector3(5f, 5f, 0f);
        Assert.Equal(new Vector2(15f, -5f), child.AnchorOffset);
    }

    [Fact]
    public void WorldCornersFollowScaleAndRotation()
    {
        var r = UI("r");
        r.Extent = new Vector2(100f, 50f);
        r.Pivot = Vector2.Zero;
        r.PositionInParent = new Vector3(300f, 200f, 0f);
        r.Scale = new Vector3(2f, 2f, 1f);
        r.AnglesInParent = new Vector3(0f, 0f, 90f);
        Span<Vector3> c = stackalloc Vector3[4];
        // The corners come in the order lower left, top left, top right, lower right. For the
        // third, local (100, 50) doubles to (200, 100), turns to (-100, 200) and lands at (200,
        // 400).
        r.WorldCorners(c);
        AssertNear(new Vector3(300f, 200f, 0f), c[0]);
        AssertNear(new Vector3(200f, 200f, 0f), c[1]); // top-left: local (0, 50) rotated 90° and doubled
        AssertNear(new Vector3(200f, 400f, 0f), c[2]);
        AssertNear(new Vector3(300f, 400f, 0f), c[3]);
    }

    [Fact]
    public void ScreenPointMapsIntoRotatedAndScaledRectangles()
    {
        var r = UI("r");
        r.Extent = new Vector2(100f, 50f);
        r.PositionInParent = new Vector3(300f, 200f, 0f);
        r.Scale = new Vector3(2f, 2f, 1f);
        r.AnglesInParent = new Vector3(0f, 0f, 90f);

        // The point lies (0, 60) from the pivot; turning back by 90° gives (60, 0) and halving
        // gives (30, 0), within the half width of 50. The point (360, 200) maps to (0, -30)
        // instead, beyond the half height of 25.
        Assert.True(UIRectMath.ScreenToRectPoint(r, new Vector2(300f, 260f), out var local));
        AssertNear(new Vector3(30f, 0f, 0f), new Vector3(local, 0f));
        Assert.True(UIRectMath.RectHasScreenPoint(r, new Vector2(300f, 260f)));
        Assert.False(UIRectMath.RectHasScreenPoint(r, new Vector2(360f, 200f)));

        // Tilted about y: the plane is met by the ray through the screen point.
        r.AnglesInParent = new Vector3(0f, 60f, 0f);
        // At 60° the width shows at half its length, so local x 50, doubled by the scale, appears
        // 50 to the right of the pivot. The comparison allows for rounding by keeping two
        // decimals.
        Assert.True(UIRectMath.ScreenToRectPoint(r, new Vector2(350f, 200f), out local));
        Assert.Equal(50f, local.X, 2);
    }

    [Fact]
    public void AZScaleOfZeroLeavesPointsMappingIntoTheRectangleAndItsChildren()
    {
        // A scale tween of a UI rectangle ends at (x, y, 0); its plane is whole, only its depth collapsed.
        var r = UI("r");
        r.Extent = new Vector2(100f, 50f);
        r.PositionInParent = new Vector3(300f, 200f, 0f);
        r.Scale = new Vector3(2f, 2f, 0f);
        var child = UI("child", r);
        child.Extent = new Vector2(20f, 10f);
        child.PositionInParent = new Vector3(10f, 5f, 3f);

        // A zero z scale makes the full matrix singular, so this mapping cannot rest on its plain
        // inverse. In the plane it is (380 - 300) / 2 = 40 and (240 - 200) / 2 = 20.
        Assert.True(UIRectMath.ScreenToRectPoint(r, new Vector2(380f, 240f), out var local));
        AssertNear(new Vector3(40f, 20f, 0f), new Vector3(local, 0f));
        // In the parent the point is (17.5, 7.5), which is (7.5, 2.5) from the child's pivot and
        // within its half size of 10 by 5. Ten pixels further right makes it 12.5, which is
        // outside.
        Assert.True(UIRectMath.RectHasScreenPoint(child, new Vector2(335f, 215f)));
        Assert.False(UIRectMath.RectHasScreenPoint(child, new Vector2(345f, 215f)));
        var back = r.ToLocal(new Vector3(380f, 240f, 0f));
        // Z is left out of the comparison, since a depth scaled to zero cannot be recovered.
        Assert.Equal((40f, 20f), (back.X, back.Y));

        // Seen edge-on, a plane has no point under the screen's.
        r.Scale = new Vector3(2f, 0f, 0f);
        Assert.False(UIRectMath.ScreenToRectPoint(r, new Vector2(300f, 200f), out _));
    }

    [Fact]
    public void CopyKeepsThePlacementOfEveryRectangle()
    {
        var parent = Parent(400f, 300f, new Vector2(0.5f, 0.5f));
        var child = UI("child", parent);
        // The values differ from property to property, so a copy that mixed two of them up would
        // be noticed.
        child.AnchorLow = new Vector2(0f, 0f);
        child.AnchorHigh = new Vector2(1f, 0.5f);
        child.Pivot = new Vector2(0.2f, 0.8f);
        child.Extent = new Vector2(-10f, 4f);
        child.AnchorOffset = new Vector2(3f, 7f);

        var copy = EngineObject.Copy(parent.SceneObject);
        var c = (UIRect)copy.Placement.ChildAt(0);
        Assert.Equal(child.AnchorLow, c.AnchorLow);
        Assert.Equal(child.AnchorHigh, c.AnchorHigh);
        Assert.Equal(child.Pivot, c.Pivot);
        Assert.Equal(child.Extent, c.Extent);
        Assert.Equal(child.AnchorOffset, c.AnchorOffset);
        Assert.Equal(child.Rect, c.Rect);
    }

    [Fact]
    public void MovingUnderAnotherParentKeepsTheAnchoredPositionOrWithWorldPositionThePlaceOnScreen()
    {
        // Made at the root, as a script makes a list item, then placed under a parent whose anchor points lie elsewhere.
        var content = Parent(400f, 600f, new Vector2(0.5f, 0.5f));
        content.PositionInParent = new Vector3(360f, 640f, 0f);
        var item = UI("item");
        item.AnchorLow = item.AnchorHigh = item.Pivot = new Vector2(0f, 1f);
        item.Extent = new Vector2(100f, 40f);
        item.AnchorOffset = new Vector2(10f, -20f);

        item.MoveUnder(content, keepWorldPlace: false);
        Assert.Equal(new Vector2(10f, -20f), item.AnchorOffset);
        // The item hangs from the content's top-left corner: 360 - 200 = 160 and 640 + 300 = 940,
        // then the offset leads to (170, 920).
        AssertNear(new Vector3(360f - 200f + 10f, 640f + 300f - 20f, 0f), item.Position);

        var other = Parent(200f, 100f, new Vector2(0f, 0f));
        var world = item.Position;
        item.MoveUnder(other, keepWorldPlace: true);
        AssertNear(world, item.Position);
        // Here the world position is kept and the offset has to change. The top-left corner of the
        // other parent is at (0, 100), so (170, 920) becomes an offset of (170, 820).
        Assert.Equal(new Vector2(10f, -20f) + new Vector2(360f - 200f, 640f + 300f) - new Vector2(0f, 100f), item.AnchorOffset);

        // A copy made under a parent of another size sits at the original's anchored position too.
        item.MoveUnder(content, keepWorldPlace: false);
        // Moving back keeps the offset of (170, 820) from the step before, so the original one is
        // set again.
        item.AnchorOffset = new Vector2(10f, -20f);
        var copy = (UIRect)EngineObject.Copy(item.SceneObject, other).Placement;
        Assert.Equal(item.AnchorOffset, copy.AnchorOffset);
        Assert.Equal(item.Rect, copy.Rect);
        AssertNear(new Vector3(10f, 100f - 20f, 0f), copy.PositionInParent);
    }

    /// <summary>
    /// Compares by distance, because rotated and scaled positions carry float rounding that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
