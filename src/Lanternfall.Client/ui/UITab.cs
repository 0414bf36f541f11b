using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// One tab of a <see cref="UITabs"/> group. Clicking a tab that is not selected asks its group to select it;
/// the group switches the tab's decorations (<see cref="active"/> while selected, <see cref="inactive"/>
/// otherwise) and its page (<see cref="content"/>).
/// </summary>
public class UITab : EventSender
{
    /// <summary>Shown while the tab is selected.</summary>
    public SceneObject? active { get; set; }

    /// <summary>Shown while the tab is not selected.</summary>
    public SceneObject? inactive { get; set; }

    /// <summary>The page shown while the tab is selected.</summary>
    public SceneObject? content { get; set; }

    /// <summary>The owning group, set by the group before its first frame.</summary>
    public UITabs? tabs { get; set; }

    /// <summary>Whether the tab counts as selected.</summary>
    public bool selected { get; set; } = true;

    public override void OnPointerClick(PointerEvent? eventData)
    {
        base.OnPointerClick(eventData);
        if (!EngineObject.IsNull(tabs) && !selected)
        {
            tabs!.selectTab(this);
        }
    }

    public virtual void onSelect()
    {
        SetShown(active, true);
        SetShown(inactive, false);
    }

    public virtual void onDeselect()
    {
        SetShown(active, false);
        SetShown(inactive, true);
    }

    /// <summary>Does nothing: selection goes through the group.</summary>
    public void select()
    {
    }

    /// <summary>Does nothing: selection goes through the group.</summary>
    public void deselect()
    {
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UITab)source;
        active = context.Map(s.active);
        inactive = context.Map(s.inactive);
        content = context.Map(s.content);
        tabs = context.Map(s.tabs);
        selected = s.selected;
    }

    internal static void SetShown(SceneObject? go, bool shown)
    {
        if (!EngineObject.IsNull(go))
        {
            go!.SetShown(shown);
        }
    }
}
