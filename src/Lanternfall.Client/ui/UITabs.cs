using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// A group of tabs of which one is selected. Before its first frame the group takes its tabs, deselects all
/// but the first and selects the first; afterwards clicks on tabs and <see cref="select"/> switch the
/// selection. Each change is reported through the callbacks "onDeselect" and "onSelect", with the tab and
/// its position in <see cref="tabs"/>, deselections first.
/// </summary>
public class UITabs : Proxy
{
    /// <summary>The group's tabs in order; their positions are what the callbacks report.</summary>
    public UITab?[] tabs { get; set; } = [];

    /// <summary>Selects <paramref name="selectedTab"/>, deselecting every other selected tab of the group first.</summary>
    public void selectTab(UITab? selectedTab)
    {
        var position = -1;
        var list = tabs;
        for (var i = 0; i < list.Length; i++)
        {
            var tab = list[i];
            if (EngineObject.IsNull(tab))
            {
                continue;
            }

            if (!ReferenceEquals(tab, selectedTab))
            {
                if (tab!.selected)
                {
                    tab.selected = false;
                    tab.onDeselect();
                    UITab.SetShown(tab.content, false);
                    invokeProxy("onDeselect", tab, [i]);
                }
            }
            else
            {
                position = i;
            }
        }

        if (EngineObject.IsNull(selectedTab) || position < 0 || selectedTab!.selected)
        {
            return;
        }

        selectedTab.selected = true;
        selectedTab.onSelect();
        UITab.SetShown(selectedTab.content, true);
        invokeProxy("onSelect", selectedTab, [position]);
    }

    /// <summary>Selects the tab at <paramref name="index"/>, and reports it again even when it was selected already.</summary>
    public void select(int index)
    {
        var tab = tabs[index];
        if (!EngineObject.IsNull(tab))
        {
            tab!.selected = false;
        }

        selectTab(tab);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        initProxy("onSelect", "onDeselect");
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        foreach (var tab in tabs)
        {
            if (!EngineObject.IsNull(tab))
            {
                tab!.selected = true;
                tab.tabs = this;
            }
        }

        if (tabs.Length == 0 || EngineObject.IsNull(tabs[0]))
        {
            return;
        }

        var first = tabs[0]!;
        if (first.FindComponent<Button>() is not null)
        {
            InputRouter.Current?.SetSelected(first.SceneObject);
        }

        first.selected = false;
        select(0);
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UITabs)source;
        tabs = Array.ConvertAll(s.tabs, t => context.Map(t));
    }
}
