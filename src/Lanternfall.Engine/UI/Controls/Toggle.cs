namespace Lanternfall.Engine;

/// <summary>
/// An on/off control flipped by a click. <see cref="Graphic"/> (the check mark) is shown only while on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on: turning one on turns the others off, and the one that
/// is on cannot be clicked off unless the group allows it. <see cref="OnValueChanged"/> is raised whenever
/// <see cref="IsOn"/> changes, also when the group turns it off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark: enabled while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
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
            if (group is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Flip();
    }

    /// <summary>Flips the toggle as a click would, if it is interactable.</summary>
    public void Flip()
    {
        if (!IsInteractable())
        {
            return;
        }

        IsOn = !isOn;
    }

    protected internal override void OnActivate()
    {
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
            {
                group.NotifyToggleOn(this, sendCallback: false);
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
        isOn = s.isOn;
        graphic = context.Map(s.graphic);
        group = context.Map(s.group);
        OnValueChanged = new UIEvent<bool>();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        // The group keeps its last toggle on when switching off is not allowed.
        if (!value && group is not null && IsActiveAndEnabled && group.IsRegistered(this)
            && !group.AllowSwitchOff && !group.AnyOtherTogglesOn(this))
        {
            return;
        }

        isOn = value;
        if (value && group is not null && IsActiveAndEnabled)
        {
            group.NotifyToggleOn(this, notify);
        }

        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowState()
    {
        if (graphic is not null && !graphic.IsDestroyed)
        {
            graphic.Enabled = isOn;
        }
    }
}
