using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>Entries per line, content size, pool size and the positions of the three align modes in both directions.</summary>
public sealed class ListLayoutTests : ListFixture
{
    [Theory]
    [InlineData(300f, 100f, 10f, 0, 0, 2)] // (10 + 300) / 110
    [InlineData(300f, 100f, 0f, 0, 0, 3)]
    [InlineData(300f, 100f, 10f, 20, 20, 2)] // (10 + 260) / 110 = 2.45
    [InlineData(300f, 100f, 10f, 50, 50, 1)]
    [InlineData(90f, 100f, 0f, 0, 0, 0)] // narrower than one cell: nothing is placed
    public void EntriesPerLineAreTheCellsThatFitSideBySideWithGapsBetween(float viewW, float itemW, float gap, int left, int right, int expected)
    {
        var list = MakeList(viewW, 200, itemW, 50, l =>
        {
            l.spacing = new Vector2(gap, 0);
            l.padding = new RectPadding(left, right, 0, 0);
        });
        for (var i = 0; i < 5; i++)
        {
            list.addItem(i);
        }

        Assert.Equal(expected, list.refreshContentSize());
        var placed = list.refreshPositions();
        list.refreshView();

        if (expected == 0)
        {
            // Nothing positioned or shown, and the content keeps the view's size.
            Assert.Equal(0, placed);
            Assert.Empty(Shown(list));
            Assert.Equal(new Vector2(viewW, 200), list.RectContent!.Rect.Size);
        }
        else
        {
            Assert.Equal(5, placed);
        }
    }

    [Fact]
    public void ContentSizeIsNotRecomputedBeforeTheFirstEntryAndTheHorizontalAxisUsesHeights()
    {
        var list = MakeList(300, 170, 100, 40, l =>
        {
            l.direction = UIList.Direction.Horizontal;
            l.spacing = new Vector2(10, 6);
            l.padding = new RectPadding(20, 10, 8, 4);
        });

        // No entry was ever added: nothing recomputed, no capacity.
        Assert.Equal(0, list.refreshContentSize());
        Assert.Equal(0, list.Capacity);

        for (var i = 0; i < 7; i++)
        {
            list.addItem();
        }

        // (6 + 170 - 12) / 46 = 3.56 per column; 3 columns of 110 plus the paddings, less one gap.
        Assert.Equal(3, list.refreshContentSize());
        Assert.Equal(new Vector2(350, 170), list.RectContent!.Rect.Size);
    }

    public static TheoryData<UIList.Direction, UIList.Align, Vector2[]> Layouts() => new()
    {
        // Vertical: view 360 x 100, cells 100 x 40, spacing (10, 6), padding left 20, right 10, top 8, bottom 4.
        // Three per row; entries 0, 4 and 6 (the last, alone in its row).
        { UIList.Direction.Vertical, UIList.Align.Normal, [new(20, 8), new(130, 54), new(20, 100)] },
        { UIList.Direction.Vertical, UIList.Align.Center, [new(25, 8), new(135, 54), new(135, 100)] },
        { UIList.Direction.Vertical, UIList.Align.Invert, [new(250, 4), new(140, 50), new(250, 96)] },

        // Horizontal: view 300 x 170, the same cells: three per column.
        { UIList.Direction.Horizontal, UIList.Align.Normal, [new(20, 8), new(130, 54), new(240, 8)] },
        { UIList.Direction.Horizontal, UIList.Align.Center, [new(20, 21), new(130, 67), new(240, 67)] },
        { UIList.Direction.Horizontal, UIList.Align.Invert, [new(10, 126), new(120, 80), new(230, 126)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EntriesArePlacedByDirectionAndAlign(UIList.Direction direction, UIList.Align align, Vector2[] expected)
    {
        var vertical = direction == UIList.Direction.Vertical;
        var list = MakeList(vertical ? 360 : 300, vertical ? 100 : 170, 100, 40, l =>
        {
            l.direction = direction;
            l.align = align;
            l.spacing = new Vector2(10, 6);
            l.padding = new RectPadding(20, 10, 8, 4);
        });
        for (var i = 0; i < 7; i++)
        {
            list.addItem();
        }

        list.refresh();

        Assert.Equal(3, list.Capacity);
        int[] probes = [0, 4, 6];
        for (var k = 0; k < probes.Length; k++)
        {
            var item = list.getItem(probes[k]);
            Assert.Equal(expected[k], new Vector2(item.x, item.y));

            // A shown entry's object sits at (x, -y) in the content, named after its id.
            if (item.go is { } go)
            {
                Assert.Equal(new Vector2(item.x, -item.y), RectOf(go).AnchorOffset);
                Assert.Equal("item" + item.id, go.Name);
            }
        }

        Assert.Equal(vertical ? new Vector2(360, 144) : new Vector2(350, 170), list.RectContent!.Rect.Size);
    }

    [Theory]
    [InlineData(UIList.Direction.Vertical, 12)] // 3 across x (2 + (6 + 100 - 12) / 46 = 4.04) down
    [InlineData(UIList.Direction.Horizontal, 10)] // (2 + (10 + 360 - 30) / 110 = 5.09) across x (6 + 100 - 12) / 46 = 2.04 down
    public void ThePoolHoldsOneScreenOfCellsAndTwoMoreLinesMadeUpFront(UIList.Direction direction, int expected)
    {
        var list = MakeList(360, 100, 100, 40, l =>
        {
            l.direction = direction;
            l.spacing = new Vector2(10, 6);
            l.padding = new RectPadding(20, 10, 8, 4);
        });

        Assert.Equal(expected, list.poolSize);
        Assert.Equal(expected, list.ItemPool!.Objects.Count);
        Assert.All(list.ItemPool.Objects, go => Assert.False(go.IsShown));
        Assert.All(list.ItemPool.Objects, go => Assert.Same(list.content!.Placement, go.Placement.Parent));

        // The template itself is put away; the view and content are the first children down.
        Assert.False(list.prefab!.IsShown);
        Assert.Equal("view", list.view!.Name);
        Assert.Equal("content", list.content!.Name);
        Assert.Equal(0f, list.debugSize);
    }

    [Fact]
    public void AnEntryOverlappingByAFractionIsShownAndOneThatOnlyTouchesTheEdgeIsNot()
    {
        var list = MakeList(360, 100, 100, 40, l => l.spacing = new Vector2(10, 6), record: true);
        list.padding = new RectPadding(20, 10, 8, 4);
        for (var i = 0; i < 9; i++)
        {
            list.addItem();
        }

        list.refresh();

        // Rows at y 8, 54 and 100: the third starts exactly where the view ends.
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(list));
        Assert.False(list.getItem(6).visible);
        TakeCalls();

        RectOf(list.content!).AnchorOffset = new Vector2(0, 0.5f);
        list.refresh(false);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], Shown(list));
        Assert.Equal(["show 6", "show 7", "show 8"], TakeCalls());

        // Scrolled so that the first row's bottom (48) is the view's top edge: it leaves.
        RectOf(list.content!).AnchorOffset = new Vector2(0, 48f);
        list.refresh(false);
        Assert.Equal([3, 4, 5, 6, 7, 8], Shown(list));
        Assert.Equal(["hide 0", "hide 1", "hide 2"], TakeCalls());
    }
}
