/*
 * Moves a list's content by pointer drags, moveTo and slideTo, then checks the content's offset
 * and which entries hold an object. Most of the expected numbers come from Column: 100 rows of 50
 * make 5000 pixels of content, and the view shows 200 of them. Row n therefore starts at 50 * n,
 * and the offset can go no further than 4800. Slides run over engine frames, so those tests
 * advance frames to catch a slide partway, at its end or after it was stopped.
 */
using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>Scrolling a list by dragging it, by jumping to an entry and by sliding to one.</summary>
public sealed class ListScrollTests : ListFixture
{
    // A column of 100 entries 300 x 50 in a view 320 x 200 at (100, 200) from the screen's top-left.
    private UIList Column(Action<SceneObject>? template = null, Action<UIList>? setUp = null)
    {
        // The view is 20 wider than a cell, so one entry fits per row, even with the left padding
        // of 7 that one test adds.
        var list = MakeList(320, 200, 300, 50, setUp, template: template);
        Lua.DoString("for i = 0, 99 do list:addItem(i) end list:refresh(false)");
        TakeCalls();
        return list;
    }

    [Fact]
    public void DraggingTheViewScrollsTheContentAndShowsTheEntriesThatCameIntoView()
    {
        var list = Column();
        var objects = list.ItemPool!.Objects.Count;
        Assert.Equal([0, 1, 2, 3], Shown(list));
        Frames(1);

        // The pointer goes up 120 pixels: the content follows it, so rows 2 to 6 overlap the view.
        Drag(FromTop(250, 350), FromTop(250, 230));

        // At offset 120 the view covers 120 to 320. Row 2 ends at 150 and row 6 starts at 300, so
        // both still overlap it.
        Assert.Equal(new Vector2(0, 120), list.RectContent!.AnchorOffset);
        Assert.Equal([2, 3, 4, 5, 6], Shown(list));
        var calls = TakeCalls();
        // Sorted, because the order between hides and shows is not part of this check.
        Assert.Equal(["hide 0 0", "hide 1 1", "show 4 4", "show 5 5", "show 6 6"], calls.Order(StringComparer.Ordinal));

        // Each entry shown sits in its own cell, and no object was made beyond the pool.
        Assert.All(list.getItemList().Where(i => i.go is not null), i => Assert.Equal(new Vector2(0, -50 * i.id), RectOf(i.go!).AnchorOffset));
        Assert.Equal(objects, list.ItemPool.Objects.Count);
        // The content's children are the template and the pool's objects.
        Assert.Equal(1 + objects, list.content!.Placement.ChildTotal);
    }

    [Fact]
    public void EntriesThatAreButtonsStillLetTheListBeDragged()
    {
        // The button is put on the template before the list initializes, so the press lands on an
        // entry's button and the drag still has to reach the scroll view.
        var list = Column(template: go => go.AttachComponent<UIButton>());
        Frames(1);

        Drag(FromTop(250, 350), FromTop(250, 250));

        Assert.Equal(new Vector2(0, 100), list.RectContent!.AnchorOffset);
        // Row 1 ends at 100 and row 6 starts at 300, so both only touch the view's edges and hold
        // no object.
        Assert.Equal([2, 3, 4, 5], Shown(list));
    }

    [Fact]
    public void MoveToJumpsToTheEntryWithinTheContentAndToTheStartForNone()
    {
        // A left padding must not push the entry up: the jump puts the entry's own top at the view's top.
        var list = Column(setUp: l => l.padding = new RectPadding(7, 0, 0, 0));

        Lua.DoString("list:moveTo(list:getItem(10))");
        Assert.Equal(new Vector2(0, 500), list.RectContent!.AnchorOffset);
        Assert.Equal([10, 11, 12, 13], Shown(list));

        // The last entry cannot come to the top: the content ends at the view's bottom (5000 - 200).
        Lua.DoString("list:moveTo(list:getItem(99))");
        Assert.Equal(new Vector2(0, 4800), list.RectContent.AnchorOffset);
        Assert.Equal([96, 97, 98, 99], Shown(list));

        Lua.DoString("list:moveTo(nil)");
        Assert.Equal(Vector2.Zero, list.RectContent.AnchorOffset);
        Assert.Equal([0, 1, 2, 3], Shown(list));
    }

    [Fact]
    public void AHorizontalListJumpsAlongX()
    {
        var list = MakeList(200, 100, 50, 100, l => l.direction = UIList.Direction.Horizontal);
        // There is no refresh before the jump, so moveTo itself has to get the new entries placed
        // and shown. Entry 6 starts at 6 * 50 = 300, and the content moves left, hence the
        // negative x.
        Lua.DoString("for i = 0, 19 do list:addItem(i) end list:moveTo(list:getItem(6))");

        Assert.Equal(new Vector2(-300, 0), list.RectContent!.AnchorOffset);
        Assert.Equal([6, 7, 8, 9], Shown(list));
        // The fixture sets neither scroll axis.
        Assert.True(list.view!.FindComponent<ScrollView>()!.Horizontal);
        Assert.False(list.view.FindComponent<ScrollView>()!.Vertical);
    }

    [Fact]
    public void SlideToMovesTheContentOverTheGivenTimeRefreshingAsItGoesThenCallsBack()
    {
        var list = Column();
        Lua.DoString("done = 0 list:slideTo(list:getItem(20), function() done = done + 1 end, 0.25)");

        Frames(5);
        var partway = list.RectContent!.AnchorOffset.Y;
        // The range only asks that the slide is under way towards 20 * 50 = 1000, so it does not
        // depend on the easing curve.
        Assert.InRange(partway, 1f, 999f);
        Assert.Equal(0.0, Lua.DoString("return done")[0]);
        // Rows 0 to 3 were shown before the slide. A later row that overlaps the view and holds an
        // object proves that the list refreshes on the way.
        Assert.Contains(list.getItemList(), i => i.go is not null && i.y + 50 > partway && i.y < partway + 200 && i.id > 3);

        Frames(12);
        Assert.Equal(new Vector2(0, 1000), list.RectContent.AnchorOffset);
        Assert.Equal([20, 21, 22, 23], Shown(list));
        Assert.Equal(1.0, Lua.DoString("return done")[0]);
        Assert.False(list.IsSliding);

        Lua.DoString("list:slideToEnd(function() done = done + 10 end)");
        Frames(40);
        Assert.Equal(new Vector2(0, 4800), list.RectContent.AnchorOffset);
        // 1 + 10: the second callback ran once and the first was not called again.
        Assert.Equal(11.0, Lua.DoString("return done")[0]);
    }

    [Fact]
    public void AFingerOnTheListTakesOverFromASlide()
    {
        var list = Column();
        Frames(1);
        Lua.DoString("done = false list:slideTo(list:getItem(50), function() done = true end, 1)");
        Frames(3);

        Down(FromTop(250, 350));
        Frames(1);
        // 50 pixels is well past the drag start distance of 5, so this counts as a drag. If the
        // slide still ran, the offset would change during the ten frames after it.
        Move(FromTop(250, 300));
        Frames(1);
        var held = list.RectContent!.AnchorOffset;
        Frames(10);

        Assert.False(list.IsSliding);
        Assert.Equal(held, list.RectContent.AnchorOffset);
        Assert.Equal(false, Lua.DoString("return done")[0]);
        Up(FromTop(250, 300));
        Frames(1);
    }

    [Fact]
    public void KillingEveryTweenStopsASlideWithoutItsCallback()
    {
        var list = Column();
        Lua.DoString("done = false list:slideTo(list:getItem(20), function() done = true end, 0.5)");
        Frames(3);
        var stopped = list.RectContent!.AnchorOffset;

        // The helper is a new one, so KillAll has to reach tweens that it did not start itself.
        Lua.DoString("DoTweenHelper.New():KillAll()");
        Frames(40);

        Assert.False(list.IsSliding);
        Assert.Equal(stopped, list.RectContent.AnchorOffset);
        Assert.Equal(false, Lua.DoString("return done")[0]);
    }
}
