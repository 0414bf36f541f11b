/*
 * Checks which object a screen point reaches when boxes overlap, are clipped or refuse the hit.
 * The theory goes the whole way: Build lays out a named scene, one frame draws it, a tap is
 * dispatched, and the click entries in EventLog tell which object won. Other tests ask the router
 * directly through PointerHit and PointerHitAll. Hits are judged against the last drawn frame, so
 * a frame must run between building a scene and probing it.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

public sealed class HitTestTests : UIFixture
{
    /// <summary>
    /// The base constructors have run by now, so the record cleared is the one of this test's own
    /// engine run.
    /// </summary>
    public HitTestTests() => EventLog.Clear();

    /// <summary>
    /// Each scene name must equal a case label in Build exactly.
    /// </summary>
    public static TheoryData<string, string> Scenes => new()
    {
        // scene, the object a press at (50, 50) must reach ("" for none)
        { "later sibling over earlier", "top" },
        { "child over parent", "child" },
        { "top takes no pointer", "bottom" },
        { "top under a group that passes hits", "bottom" },
        { "group passes hits but an inner group ignores it", "top" },
        { "top clipped by a mask", "bottom" },
        { "top inside a mask", "top" },
        { "top disabled visual", "bottom" },
        { "top under a disabled group that would pass hits", "top" },
        { "canvas with higher sorting order wins", "front" },
        { "top refuses by its own hit test", "bottom" },
        { "a filter on the parent refuses", "bottom" },
        { "nothing there", "" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void PressReachesTheTopmostVisualThatAcceptsTheHit(string scene, string expected)
    {
        Build(scene);
        Frames(1);

        Tap(50, 50);

        // Down and up entries are dropped; the single click left names the object that won the
        // hit.
        var clicked = EventLog.Entries.Where(static e => e.EndsWith(":click", StringComparison.Ordinal)).ToList();
        if (expected.Length == 0)
        {
            Assert.Empty(clicked);
        }
        else
        {
            Assert.Equal([$"{expected}:click"], clicked);
        }

        Assert.Equal(expected.Length > 0, Events.IsPointerOverUI());
    }

    [Fact]
    public void PolygonColliderPointsDecideTheHitOfAShapedVisual()
    {
        var bottom = Clickable("bottom", 0, 0, 200, 200);
        var shaped = Clickable("shaped", 0, 0, 200, 200);
        // The plain visual that Box attached has to go before the shaped one is added, so that the
        // polygon alone decides what this object accepts.
        EngineObject.DestroyAtOnce(shaped.FindComponent<Visual>());
        var polygon = shaped.SceneObject.AttachComponent<PolygonShapedVisual>();
        var collider = shaped.SceneObject.AttachComponent<HitPolygon>();

        // A triangle in local space (the box's pivot is its lower-left corner): the lower-left half.
        collider.Points = [new(0, 0), new(200, 0), new(0, 200)];
        _ = polygon;
        Frames(1);

        // The slanted edge is x + y = 200. The first tap gives 40 and is inside; the second gives
        // 330, so it misses the triangle and falls through to the box below, though both lie
        // within the 200 by 200 rectangle.
        Tap(20, 20);
        Tap(180, 150);

        Assert.Equal(["shaped:click", "bottom:click"], EventLog.Entries.Where(static e => e.EndsWith(":click", StringComparison.Ordinal)));
        Assert.Equal(bottom.SceneObject, EventLog.Data.Last().Press);
    }

    [Fact]
    public void HitTestUsesWhatWasDrawnInTheLastFrame()
    {
        Clickable("late", 0, 0, 100, 100);

        // Made in this frame and not yet laid out or drawn: nothing to hit.
        Assert.False(Events.PointerHit(new Vector2(10, 10)).IsValid);
        Frames(1);
        var hit = Events.PointerHit(new Vector2(10, 10));
        Assert.True(hit.IsValid);
        Assert.Equal("late", hit.SceneObject!.Name);
        Assert.IsAssignableFrom<Visual>(hit.Target);
    }

    [Fact]
    public void RaycastAllListsEveryHitTopmostFirst()
    {
        Clickable("a", 0, 0, 100, 100);
        Clickable("b", 0, 0, 100, 100);
        var c = Clickable("c", 0, 0, 100, 100);
        // Made last, c would head the list if it took the pointer; its absence shows that the list
        // holds only visuals that accept the hit.
        c.FindComponent<Visual>()!.TakesPointer = false;
        Frames(1);

        var hits = new List<HitResult>();
        Events.PointerHitAll(new Vector2(10, 10), hits);

        Assert.Equal(["b", "a"], hits.Select(static h => h.SceneObject!.Name));
        // A greater depth means nearer the top.
        Assert.True(hits[0].Depth > hits[1].Depth);
    }

    /// <summary>
    /// The position is in screen pixels even under a parent, because Box subtracts the parent's
    /// origin. The box gets its visual from Box, and callers reach it through the returned
    /// component.
    /// </summary>
    private ClickLog Clickable(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var go = Box(name, x, y, w, h, parent);
        return go.AttachComponent<ClickLog>();
    }

    private void Build(string scene)
    {
        // Where a top object is meant to refuse, a "bottom" box lies under the same point, so a
        // refusal shows up as a click on bottom and not merely as silence.
        switch (scene)
        {
            case "later sibling over earlier":
                Clickable("bottom", 0, 0, 100, 100);
                Clickable("top", 0, 0, 100, 100);
                break;
            case "child over parent":
                var parent = Clickable("parent", 0, 0, 100, 100);
                // Covers 25 to 75 on both axes, so the press at (50, 50) is inside child and
                // parent alike.
                Clickable("child", 25, 25, 50, 50, parent.SceneObject);
                break;
            case "top takes no pointer":
                Clickable("bottom", 0, 0, 100, 100);
                Clickable("top", 0, 0, 100, 100).FindComponent<Visual>()!.TakesPointer = false;
                break;
            case "top under a group that passes hits":
                Clickable("bottom", 0, 0, 100, 100);
                // Has no visual and so cannot be hit itself; it only carries the group that
                // governs the box under it.
                var holder = Box("holder", 0, 0, 100, 100, visual: false);
                holder.AttachComponent<UIGroup>().TakesPointer = false;
                Clickable("top", 0, 0, 100, 100, holder);
                break;
            case "group passes hits but an inner group ignores it":
                Clickable("bottom", 0, 0, 100, 100);
                var outer = Box("outer", 0, 0, 100, 100, visual: false);
                outer.AttachComponent<UIGroup>().TakesPointer = false;
                var top = Clickable("top", 0, 0, 100, 100, outer);
                // The inner group stands alone, so the outer group's refusal does not reach top,
                // and its own TakesPointer is left at the default.
                top.SceneObject.AttachComponent<UIGroup>().StandsAlone = true;
                break;
            case "top clipped by a mask":
                Clickable("bottom", 0, 0, 100, 100);
                // The mask spans x from 60 to 160, while top still spans 0 to 100 on the screen
                // (Box gives it an offset of -60). The press at x = 50 is inside top but outside
                // the mask.
                var mask = Box("mask", 60, 0, 100, 100, visual: false);
                mask.AttachComponent<RectMask>();
                Clickable("top", 0, 0, 100, 100, mask);
                break;
            case "top inside a mask":
                Clickable("bottom", 0, 0, 100, 100);
                // The same arrangement with a mask that contains the press point, to show that a
                // mask alone does not block hits.
                var mask2 = Box("mask", 0, 0, 100, 100, visual: false);
                mask2.AttachComponent<RectMask>();
                Clickable("top", 0, 0, 100, 100, mask2);
                break;
            case "top disabled visual":
                Clickable("bottom", 0, 0, 100, 100);
                // Only the visual is disabled; the ClickLog beside it stays enabled, yet hears
                // nothing because its object is not hit.
                Clickable("top", 0, 0, 100, 100).FindComponent<Visual>()!.Enabled = false;
                break;
            case "top under a disabled group that would pass hits":
                Clickable("bottom", 0, 0, 100, 100);
                var g = Clickable("top", 0, 0, 100, 100).SceneObject.AttachComponent<UIGroup>();
                g.TakesPointer = false;
                // A disabled group has no say, so its TakesPointer of false is ignored and top is
                // still hit.
                g.Enabled = false;
                break;
            case "canvas with higher sorting order wins":
                var front = MakeCanvas("FrontCanvas", 5);
                var frontBox = Box("front", 0, 0, 100, 100);
                // Box always places a parentless box under the fixture's canvas, so it is moved to
                // the front canvas here. Without keeping its world place, it keeps its offset of
                // (0, 0) from the new parent.
                frontBox.Placement.MoveUnder(front.Placement, keepWorldPlace: false);
                frontBox.AttachComponent<ClickLog>();
                // Created after front, so creation order alone would favour this box; the front
                // canvas's draw order of 5 against 0 has to decide.
                Clickable("back", 0, 0, 100, 100);
                break;
            case "top refuses by its own hit test":
                Clickable("bottom", 0, 0, 100, 100);
                var refusing = Clickable("top", 0, 0, 100, 100);
                EngineObject.DestroyAtOnce(refusing.FindComponent<Visual>());
                refusing.SceneObject.AttachComponent<RefusingVisual>();
                break;
            case "a filter on the parent refuses":
                Clickable("bottom", 0, 0, 100, 100);
                var filtered = Box("filtered", 0, 0, 100, 100, visual: false);
                // The filter sits on the parent, while top's own visual would accept the point: a
                // hit needs the consent of the objects above it too.
                filtered.AttachComponent<RefusingFilter>();
                Clickable("top", 0, 0, 100, 100, filtered);
                break;
            case "nothing there":
                // Covers 300 to 400 on both axes, well away from the press at (50, 50).
                Clickable("far", 300, 300, 100, 100);
                break;
            default:
                // Without this, a misspelt scene that expects no hit would pass on an empty
                // canvas.
                throw new ArgumentException(scene);
        }
    }

    private sealed class RefusingVisual : MaskedVisual
    {
        public override bool AcceptsPointerAt(Vector2 screenPoint) => false;
    }

    private sealed class RefusingFilter : Component, IHitTestFilter
    {
        public bool AcceptsPointerAt(Vector2 screenPoint) => false;
    }

    /// <summary>Counts as hit only inside the polygon collider on its object, when there is one.</summary>
    private sealed class PolygonShapedVisual : MaskedVisual
    {
        public override bool AcceptsPointerAt(Vector2 screenPoint)
        {
            var collider = FindComponent<HitPolygon>();
            if (collider is null)
            {
                // With no collider the shape is the whole rectangle.
                return true;
            }

            // The polygon's points are in local space, so the screen point is converted first; if
            // the conversion fails the hit is refused and the polygon is not asked.
            return UIRectMath.ScreenToRectPoint(UIRect!, screenPoint, out var local)
                && collider.ContainsLocalPoint(local);
        }
    }
}
