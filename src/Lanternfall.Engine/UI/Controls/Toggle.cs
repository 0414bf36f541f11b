namespace Lanternfall.Engine;

/// <summary>
/// An on/off control flipped by a click. <see cref="Visual"/> (the check mark) is shown only while on. In a
/// <see cref="ToggleSet"/> at most one toggle is on: turning one on turns the others off, and the one that
/// is on cannot be clicked off unless the group allows it. <see cref="OnChange"/> is raised whenever
/// <see cref="Ticked"/> changes, also when the group turns it off.
/// </summary>
public class Toggle : Control, IClickTarget
{
    private bool ticked;
    private ToggleSet? group;
    private Visual? visual;

    public Signal<bool> OnChange { get; private set; } = new();

    public bool Ticked
    {
        get => ticked;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark: enabled while the toggle is on.</summary>
    public Visual? Visual
    {
        get => visual;
        set
        {
            visual = value;
            ShowState();
        }
    }

    public ToggleSet? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsLive)
            {
                group.RegisterToggle(this);
                if (ticked)
                {
                    group.NotifyTicked(this);
                }
            }
        }
    }

    public void SetTickedQuietly(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Flip();
    }

    /// <summary>Flips the toggle as a click would, if it is usable.</summary>
    public void Flip()
    {
        if (!IsUsable())
        {
            return;
        }

        Ticked = !ticked;
    }

    protected internal override void OnActivate()
    {
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (ticked)
            {
                group.NotifyTicked(this, sendCallback: false);
            }
        }

        ShowState();
    }

    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        group?.UnregisterToggle(this);
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Toggle)source;
        ticked = s.ticked;
        visual = context.Map(s.visual);
        group = context.Map(s.group);
        OnChange = new Signal<bool>();
    }

    private void Set(bool value, bool notify)
    {
        if (ticked == value)
        {
            return;
        }

        // The group keeps its last toggle on when switching off is not allowed.
        if (!value && group is not null && IsLive && group.IsRegistered(this)
            && !group.AllowNone && !group.AnyOtherTicked(this))
        {
            return;
        }

        ticked = value;
        if (value && group is not null && IsLive)
        {
            group.NotifyTicked(this, notify);
        }

        ShowState();
        if (notify)
        {
            OnChange.Emit(ticked);
        }
    }

    private void ShowState()
    {
        if (visual is not null && !visual.IsDestroyed)
        {
            visual.Enabled = ticked;
        }
    }
}
