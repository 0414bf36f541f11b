namespace Lanternfall.Engine;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked with the left button (or a finger) while
/// interactable. <see cref="UIEvent.RemoveAllListeners"/> drops every listener added at run time at once.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Press();
    }

    /// <summary>Clicks the button from code: raises <see cref="OnClick"/> if the button is interactable.</summary>
    public void Press()
    {
        if (!IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);

        // Listeners are run-time bindings of the original's owner; a copy starts with none.
        OnClick = new UIEvent();
    }
}
