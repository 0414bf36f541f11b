namespace Lanternfall.Engine;

/// <summary>
/// Base of the controls: an interactable flag (also off while an enclosing <see cref="CanvasGroup"/> is not
/// interactable), the graphic that shows the control, and selection: a left press selects the control, so it
/// becomes the event system's selected object until a press lands elsewhere. The first control to wake makes
/// the event system (<see cref="EventSystem.EnsureCurrent"/>) if there is none.
/// </summary>
public abstract class Selectable : UIComponent, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;

    /// <summary>The control's own interactable flag.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value && IsSelected)
            {
                EventSystem.Current?.SetSelected(null);
            }

            OnInteractableChanged();
        }
    }

    /// <summary>The graphic that draws the control (and that scripts usually recolour); may be null.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True between a left press on the control and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the control is the selected object.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>True when the control reacts: active, enabled, interactable and not in a non-interactable group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Makes this control the selected object.</summary>
    public virtual void Select()
    {
        var events = EventSystem.Current;
        if (events is null || events.AlreadySelecting)
        {
            return;
        }

        events.SetSelected(SceneObject);
    }

    public virtual void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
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

    public virtual void OnSelect(EventData eventData) => IsSelected = true;

    public virtual void OnDeselect(EventData eventData) => IsSelected = false;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();

        // A control without an event system would never hear a press; the first one brings it.
        EventSystem.EnsureCurrent();
    }

    protected internal override void OnDeactivate()
    {
        IsPressed = false;
        if (IsSelected)
        {
            EventSystem.Current?.SetSelected(null);
        }
    }

    /// <summary>Called when <see cref="Interactable"/> changes.</summary>
    protected virtual void OnInteractableChanged()
    {
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Selectable)source;
        interactable = s.interactable;
        TargetGraphic = context.Map(s.TargetGraphic);
    }
}
