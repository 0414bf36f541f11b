namespace Lanternfall.Engine;

/// <summary>
/// Base of the controls: an usable flag (also off while an enclosing <see cref="UIGroup"/> is not
/// usable), the visual that shows the control, and selection: a left press selects the control, so it
/// becomes the event system's selected object until a press lands elsewhere. The first control to wake makes
/// the event system (<see cref="InputRouter.EnsureCurrent"/>) if there is none.
/// </summary>
public abstract class Control : UIComponent, IPressTarget, IReleaseTarget, IFocusTarget, IBlurTarget
{
    private bool usable = true;

    /// <summary>The control's own usable flag.</summary>
    public bool Usable
    {
        get => usable;
        set
        {
            if (usable == value)
            {
                return;
            }

            usable = value;
            if (!value && IsSelected)
            {
                InputRouter.Current?.SetSelected(null);
            }

            OnUsableChanged();
        }
    }

    /// <summary>The visual that draws the control (and that scripts usually recolour); may be null.</summary>
    public Visual? TargetVisual { get; set; }

    /// <summary>True between a left press on the control and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the control is the selected object.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>True when the control reacts: active, enabled, usable and not in a non-usable group.</summary>
    public bool IsUsable() => usable && IsLive && UIGroup.AllowsUse(Placement);

    /// <summary>Makes this control the selected object.</summary>
    public virtual void Select()
    {
        var events = InputRouter.Current;
        if (events is null || events.ChangingFocus)
        {
            return;
        }

        events.SetSelected(SceneObject);
    }

    public virtual void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsUsable())
        {
            return;
        }

        Select();
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        IsPressed = false;
    }

    public virtual void OnFocus(RoutedEvent eventData) => IsSelected = true;

    public virtual void OnBlur(RoutedEvent eventData) => IsSelected = false;

    protected internal override void OnCreate()
    {
        TargetVisual ??= FindComponent<Visual>();

        // A control without an event system would never hear a press; the first one brings it.
        InputRouter.EnsureCurrent();
    }

    protected internal override void OnDeactivate()
    {
        IsPressed = false;
        if (IsSelected)
        {
            InputRouter.Current?.SetSelected(null);
        }
    }

    /// <summary>Called when <see cref="Usable"/> changes.</summary>
    protected virtual void OnUsableChanged()
    {
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Control)source;
        usable = s.usable;
        TargetVisual = context.Map(s.TargetVisual);
    }
}
