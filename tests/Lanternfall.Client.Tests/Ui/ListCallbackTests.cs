/*
 * Checks which show, hide and refresh calls a list makes to Lua as its entries come, go and are
 * refilled, and which errors reach the script. The tests build a list through the fixture, change
 * it in Lua chunks that use the global list, and compare what was recorded. TakeCalls also empties
 * the record, so calling it after the setup keeps the first shows out of later assertions. Some
 * tests run refreshContentSize, refreshPositions and refreshView one by one instead of refresh, to
 * stop between placing an entry and giving it an object.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>What the script hears from a list, with which arguments and in which order, as entries come and go.</summary>
public sealed class ListCallbackTests : ListFixture
{
    // A view that shows everything: 300 x 400, cells 100 x 50, three per row.
    private UIList Everything(Action<UIList>? setUp = null) => MakeList(300, 400, 100, 50, setUp);

    [Fact]
    public void AddingPastMaxSizeHidesTheFirstEntryAndTheRestMoveUpAndAreShownAgain()
    {
        // Five entries fill the list exactly, so the sixth has to push out entry 0.
        var list = Everything(l => l.maxSize = 5);
        Lua.DoString("for i = 0, 4 do list:addItem(i, 'n' .. i) end list:refresh()");
        TakeCalls();

        var added = (UIList.Item)Lua.DoString("return list:addItem(5, 'n5')")[0]!;

        // The first entry goes at once, while it is still shown; nothing else happens before the refresh.
        Assert.Equal(["hide 0 0 n0"], TakeCalls());
        Assert.Equal(5, list.getItemCount());
        // Ids keep counting when an entry is dropped: the sixth entry has id 5 although its index
        // is 4.
        Assert.Equal(5, added.id);

        Lua.DoString("list:refresh(false)");
        // Entries 1 to 4 moved one cell and are shown again with no hide in between, so a script
        // must accept a show for an entry it already shows.
        Assert.Equal(["show 1 1 n1", "show 2 2 n2", "show 3 3 n3", "show 4 4 n4", "show 5 5 n5"], TakeCalls());
        Assert.Equal([0, 1, 2, 3, 4], list.getItemList().Select(i => i.index));
        Assert.Equal((0f, 0f), (list.getItem(0).x, list.getItem(0).y));
        // An object left shown after its entry gave it up would make the first count larger than
        // the second.
        Assert.Equal(list.ItemPool!.Objects.Count(go => go.IsShown), list.ItemPool.InUseCount);
        Assert.Equal(5, list.ItemPool.InUseCount);
    }

    [Fact]
    public void ForcedRefreshRefillsEveryVisibleEntryAndARepeatedViewPassShowsDirtyEntriesAgain()
    {
        var list = Everything();
        Lua.DoString("list:addItem('a') list:addItem('b')");
        // No position pass runs between the two view passes, so the entries still count as newly
        // visible and are shown twice.
        Lua.DoString("list:refreshContentSize() list:refreshPositions() list:refreshView() list:refreshView()");
        Assert.Equal(["show 0 a", "show 1 b", "show 0 a", "show 1 b"], TakeCalls());

        // Two position passes before a view pass: the entry that came into view is still shown.
        Lua.DoString("list:addItem('c') list:refreshContentSize() list:refreshPositions() list:refreshPositions() list:refreshView()");
        Assert.Equal(["show 2 c"], TakeCalls());

        // Nothing moved: the default refresh forces, and every visible entry is refilled.
        Lua.DoString("list:refresh()");
        Assert.Equal(["refresh 0 a", "refresh 1 b", "refresh 2 c"], TakeCalls());
        // With false, entries that have not moved are left alone, unlike in the forced refresh
        // above.
        Lua.DoString("list:refresh(false) list:refreshView()");
        Assert.Empty(TakeCalls());
    }

    [Fact]
    public void ClearHidesWhatIsShownAndTheNextEntryGetsIdZero()
    {
        var list = Everything();
        Lua.DoString("for i = 1, 3 do list:addItem(i) end list:refresh(false)");
        TakeCalls();

        // Clearing restarts the ids, which dropping an entry at maxSize does not. The new entry
        // has had no view pass, so no object is in use at the end.
        var r = Lua.DoString("list:clear() local item = list:addItem('again') return item.id, list:getItemCount()");

        Assert.Equal(["hide 0 1", "hide 1 2", "hide 2 3"], TakeCalls());
        Assert.Equal([0.0, 1.0], r);
        Assert.Equal(0, list.ItemPool!.InUseCount);
    }

    [Fact]
    public void RemovingAShownEntryHidesItAndReturnsItsObjectOneNotYetShownIsRemovedQuietly()
    {
        var list = Everything();
        Lua.DoString("a = list:addItem('a') b = list:addItem('b') list:refresh(false)");
        TakeCalls();
        // Taken before the removal, because index 0 belongs to b afterwards.
        var objectOfA = list.getItem(0).go!;

        Lua.DoString("list:removeItem(a)");
        Assert.Equal(["hide 0 a"], TakeCalls());
        Assert.False(list.ItemPool!.IsInUse(objectOfA));
        Assert.False(objectOfA.IsShown);

        // Placed and found visible, but the view pass never gave it an object: there is nothing to hide.
        Lua.DoString("c = list:addItem('c') list:refreshContentSize() list:refreshPositions() list:removeAt(1)");
        Assert.Empty(TakeCalls());
        Assert.Equal(["b"], list.getItemList().Select(i => (string)i.args![0]!));
    }

    [Fact]
    public void RefreshItemRefillsAShownEntryAndLogsOneThatIsNotInTheList()
    {
        var list = Everything();
        Lua.DoString("a = list:addItem('a') list:refresh(false)");
        TakeCalls();

        // The stray entry is reported in the log and not as a Lua error, so the chunk runs to its
        // end.
        Lua.DoString("list:refreshItem(a) local stray = UIList.Item.New() stray.index = 7 list:refreshItem(stray)");

        Assert.Equal(["refresh 0 a"], TakeCalls());
        Assert.Contains((LogType.Error, "refresh item error , item with index 7 not exist"), Logged);
    }

    [Fact]
    public void LoopItemsPassesEachEntryWithItsArgumentsAndFailsWhenTheCallbackChangesTheList()
    {
        Everything();
        // The callback gets the item and then its addItem arguments: id 0 with 1 and 'x' gives
        // 0:1x. The second loop adds an entry while the list is being enumerated, so the .NET
        // enumerator throws at its next step and pcall returns false with that message.
        var r = Lua.DoString("""
            list:addItem(1, 'x') list:addItem(2, 'y')
            local seen = {}
            list:loopItems(function(item, n, s) seen[#seen + 1] = item.id .. ':' .. n .. s end)
            local ok, err = pcall(function() list:loopItems(function(item) list:addItem('more') end) end)
            return table.concat(seen, ','), ok, err
            """);

        Assert.Equal("0:1x,1:2y", r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("Collection was modified", (string)r[2]!);
    }

    [Fact]
    public void AHideCallbackThatRemovesEntriesMakesClearFail()
    {
        Everything();
        // This callback replaces the recording one. It sets done before calling removeItem,
        // because removing the shown entry 1 calls the hide callback again and would otherwise
        // nest.
        var r = Lua.DoString("""
            list:addItem(1) list:addItem(2) list:refresh(false)
            list:setProxy(nil, 'onItemHide', function(self, item) if not done then done = true list:removeItem(list:getItem(1)) end end)
            return pcall(function() list:clear() end)
            """);

        Assert.Equal(false, r[0]);
        Assert.Contains("Collection was modified", (string)r[1]!);
    }

    [Fact]
    public void ScriptsCallTheListWithTheDocumentedArgumentCounts()
    {
        Everything();
        // The first, second and fourth calls fail on their argument counts, the third on its
        // index, as the list holds one entry. If a call succeeded, err would return nil and the
        // cast string would fail its assertion.
        var r = Lua.DoString("""
            local item = list:addItem()
            local function err(f) local ok, e = pcall(f) return e end
            return err(function() list:slideTo(item, nil, 0.5, 1) end),
                   err(function() UIList.Item.New(1) end),
                   err(function() list:getItem(3) end),
                   err(function() list:refreshView(true, 1) end),
                   tostring(list:getItemList()[1].id), list.RectContent ~= nil, list.poolSize, list.maxSize
            """);

        Assert.EndsWith(": invalid arguments to method: UIList.slideTo", (string)r[0]!);
        Assert.EndsWith(": invalid arguments to ctor method: UIList.Item.New", (string)r[1]!);
        Assert.Contains("Index was out of range", (string)r[2]!);
        Assert.EndsWith(": invalid arguments to method: UIList.refreshView", (string)r[3]!);
        // The pool is 3 cells across times 400 / 50 = 8 rows plus 2 more lines, so 3 * 10 = 30. A
        // maxSize that nobody sets is -1.
        Assert.Equal(["0", true, 30.0, -1.0], r.Skip(4));
    }

    [Fact]
    public void DestroyingTheListHidesItsEntriesDestroysThePoolAndReleasesTheCallbacks()
    {
        var list = Everything();
        Lua.DoString("list:addItem('a') list:addItem('b') list:refresh(false)");
        TakeCalls();
        var pooled = list.ItemPool!.Objects.ToArray();
        // Copied now because the list's own collection is empty after the destruction.
        var proxies = list.proxys.Values.ToArray();

        EngineObject.Destroy(list.SceneObject);
        Frames(1);

        // The hides are still heard, so entries must be hidden before their callbacks are
        // released.
        Assert.Equal(["hide 0 a", "hide 1 b"], TakeCalls());
        Assert.All(pooled, go => Assert.True(go.IsDestroyed));
        Assert.All(proxies, p => Assert.Null(p?.function));
        Assert.Empty(list.proxys);
    }
}
