namespace Lanternfall.Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, also at least one once any is.</summary>
public class ToggleGroup : UIComponent
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    /// <summary>The registered toggles (active and enabled ones that name this group).</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.IsOn);

    /// <summary>Turns every toggle off, raising their events, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true) => SwitchOffAllBut(null, sendCallback);

    internal bool IsRegistered(Toggle toggle) => toggles.Contains(toggle);

    internal bool AnyOtherTogglesOn(Toggle except)
    {
        foreach (var t in toggles)
        {
            if (t != except && t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns off every toggle but <paramref name="on"/>.</summary>
    internal void NotifyToggleOn(Toggle on, bool sendCallback = true) => SwitchOffAllBut(on, sendCallback);

    private void SwitchOffAllBut(Toggle? keep, bool sendCallback)
    {
        var old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            // A copy: a toggle's value-changed listeners may join or leave the group.
            foreach (var t in toggles.ToArray())
            {
                if (t == keep || !t.IsOn)
                {
                    continue;
                }

                if (sendCallback)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        AllowSwitchOff = ((ToggleGroup)source).AllowSwitchOff;
    }
}
