/*
 * Exercises a UITabs group of three tabs, each with a content page, and checks both the visible
 * objects and the callbacks a script receives. The constructor builds the bar, tabs and pages and
 * installs Lua listeners that record each select and deselect. The group makes its initial
 * selection during the first frame, so most tests run Frames(1) and then empty the record with
 * TakeCalls before acting. Indices passed to callbacks and to select count from 0, while the Lua
 * view of the tabs array counts from 1.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>A tab group: its first frame, clicks, <c>select</c>, and what the script hears.</summary>
public sealed class TabsTests : PanelFixture
{
    /// <summary>
    /// Each proxy writes the tab's object name and index as one string, such as "select tab0 0", so
    /// a single list shows the order of both kinds of event.
    /// </summary>
    private const string Listen = """
        group:setProxy({}, 'onSelect', function(self, tab, i) record('select ' .. tab.sceneObject.name .. ' ' .. i) end)
        group:setProxy({}, 'onDeselect', function(self, tab, i) record('deselect ' .. tab.sceneObject.name .. ' ' .. i) end)
        """;

    private readonly UITab[] tabs = new UITab[3];
    private readonly SceneObject[] pages = new SceneObject[3];
    private readonly UITabs group;

    public TabsTests()
    {
        var bar = Place("bar", Canvas.Placement, 0, 0, 720, 100);
        group = bar.AttachComponent<UITabs>();
        for (var i = 0; i < 3; i++)
        {
            var go = Place("tab" + i, bar.Placement, i * 200, 0, 180, 100);
            go.AttachComponent<Image>();
            tabs[i] = go.AttachComponent<UITab>();
            pages[i] = Place("page" + i, Canvas.Placement, 0, 200, 720, 800);
            tabs[i].content = pages[i];

            // The last tab has no decorations: it is selected and reported like the others.
            if (i < 2)
            {
                tabs[i].active = Place("on", go.Placement, 0, 0, 10, 10);
                tabs[i].inactive = Place("off", go.Placement, 0, 0, 10, 10);
            }
        }

        // The tabs and the listeners have to be in place before the first frame, or the initial
        // selection would miss them.
        group.tabs = [.. tabs];
        Lua.SetGlobal("group", group);
        Lua.DoString(Listen);
    }

    [Fact]
    public void BeforeTheFirstFrameTheGroupDeselectsTheOthersThenSelectsTheFirst()
    {
        Frames(1);

        // The initial pass reports tabs 1 and 2 as deselected even though nothing had been
        // selected before, and the first tab comes last.
        Assert.Equal(["deselect tab1 1", "deselect tab2 2", "select tab0 0"], TakeCalls());
        Assert.Equal([true, false, false], tabs.Select(t => t.selected));
        Assert.Equal([true, false, false], pages.Select(p => p.IsShown));
        Assert.True(tabs[0].active!.IsShown);
        Assert.False(tabs[0].inactive!.IsShown);
        Assert.False(tabs[1].active!.IsShown);
        Assert.True(tabs[1].inactive!.IsShown);
        // By now every tab refers back to its group, although the constructor never set that
        // reference.
        Assert.All(tabs, t => Assert.Same(group, t.tabs));
    }

    [Fact]
    public void ClickingATabDeselectsTheSelectedOneFirstAndClickingItAgainDoesNothing()
    {
        Frames(1);
        TakeCalls();

        // Tab 2 starts at x = 2 * 200 = 400 and is 180 wide, so a tap at x = 450 lands on it.
        Tap(FromTop(450, 50));
        Assert.Equal(["deselect tab0 0", "select tab2 2"], TakeCalls());
        Assert.Equal([false, false, true], pages.Select(p => p.IsShown));

        Tap(FromTop(450, 50));
        Assert.Empty(TakeCalls());

        // select reports the selected tab again, without deselecting it first.
        Lua.DoString("group:select(2)");
        Assert.Equal(["select tab2 2"], TakeCalls());

        // A script can act out a click on a tab with no event data (the table of tabs counts from 1).
        Lua.DoString("group.tabs[3]:OnPointerClick(nil)");
        Assert.Empty(TakeCalls());
        Lua.DoString("group.tabs[2]:OnPointerClick(nil)");
        Assert.Equal(["deselect tab2 2", "select tab1 1"], TakeCalls());
    }

    [Fact]
    public void ATabOutsideTheGroupIsNeverSelectedButTheOthersAreStillDeselected()
    {
        Frames(1);
        TakeCalls();
        var stray = Place("stray", Canvas.Placement, 0, 1000, 100, 100).AttachComponent<UITab>();
        // Set explicitly so that the later check does not depend on the initial value of the
        // field.
        stray.selected = false;

        group.selectTab(stray);

        // The old selection is dropped before the group finds that the stray tab is not in its
        // list, which leaves no tab selected.
        Assert.Equal(["deselect tab0 0"], TakeCalls());
        Assert.False(stray.selected);
        Assert.All(tabs, t => Assert.False(t.selected));
        // Valid indices are 0 to 2, so 3 raises an error, which pcall turns into false.
        var r = Lua.DoString("return pcall(function() group:select(3) end)");
        Assert.Equal(false, r[0]);
    }

    [Fact]
    public void AFirstTabWithAButtonGetsTheSelectionFocus()
    {
        // The button must be there before the first frame, because that is when the group selects
        // the tab and moves the focus.
        tabs[0].SceneObject.AttachComponent<Button>();
        Frames(1);

        Assert.Same(tabs[0].SceneObject, Events.Focused);
    }

    [Fact]
    public void AGroupFromADocumentFindsItsTabsByReference()
    {
        // The tabs are named in two ways, by id ("#a") and by path from the root ("Bar/B"). The
        // content ids point to objects that appear later in the document, so references must
        // resolve regardless of order.
        const string json = """
            { "format": 1, "name": "Tabs", "objects": [ { "name": "Bar", "rect": {},
              "components": [ { "type": "UITabs", "settings": { "tabs": ["#a", "Bar/B"] } } ],
              "children": [
                { "name": "A", "id": "a", "rect": {}, "components": [ { "type": "UITab", "settings": { "content": "#pa" } } ] },
                { "name": "B", "rect": {}, "components": [ { "type": "UITab", "settings": { "content": "#pb" } } ] },
                { "name": "PA", "id": "pa", "rect": {} }, { "name": "PB", "id": "pb", "rect": {} } ] } ] }
            """;
        var bar = DocumentLoader.LoadPanel(DocumentJson.Parse(json, "Tabs"), Canvas.Placement);
        var docGroup = bar.FindComponent<UITabs>()!;
        Frames(1);

        Assert.Equal(["A", "B"], docGroup.tabs.Select(t => t!.Name));
        Assert.True(bar.Placement.Find("PA")!.SceneObject.IsShown);
        Assert.False(bar.Placement.Find("PB")!.SceneObject.IsShown);
    }
}
