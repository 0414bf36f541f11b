namespace Lanternfall.Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowNone"/> false, also at least one once any is.</summary>
public class ToggleSet : UIComponent
{
    private readonly List<Toggle> toggles = [];

    public bool AllowNone { get; set; }

    /// <summary>The registered toggles (active and enabled ones that name this group).</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTicked()
    {
        foreach (var t in toggles)
        {
            if (t.Ticked)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> TickedToggles() => toggles.Where(static t => t.Ticked);

    /// <summary>Turns every toggle off, raising their events, even when switching off is not allowed.</summary>
    public void UntickAll(bool sendCallback = true) => UntickAllBut(null, sendCallback);

    internal bool IsRegistered(Toggle toggle) => toggles.Contains(toggle);

    internal bool AnyOtherTicked(Toggle except)
    {
        foreach (var t in toggles)
        {
            if (t != except && t.Ticked)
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
    internal void NotifyTicked(Toggle on, bool sendCallback = true) => UntickAllBut(on, sendCallback);

    private void UntickAllBut(Toggle? keep, bool sendCallback)
    {
        var old = AllowNone;
        AllowNone = true;
        try
        {
            // A copy: a toggle's value-changed listeners may join or leave the group.
            foreach (var t in toggles.ToArray())
            {
                if (t == keep || !t.Ticked)
                {
                    continue;
                }

                if (sendCallback)
                {
                    t.Ticked = false;
                }
                else
                {
                    t.SetTickedQuietly(false);
                }
            }
        }
        finally
        {
            AllowNone = old;
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        AllowNone = ((ToggleSet)source).AllowNone;
    }
}
