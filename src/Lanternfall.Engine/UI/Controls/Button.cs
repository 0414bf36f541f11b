namespace Lanternfall.Engine;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked with the left button (or a finger) while
/// usable. <see cref="Signal.ClearListeners"/> drops every listener added at run time at once.
/// </summary>
public class Button : Control, IClickTarget
{
    public Signal OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Press();
    }

    /// <summary>Clicks the button from code: raises <see cref="OnClick"/> if the button is usable.</summary>
    public void Press()
    {
        if (!IsUsable())
        {
            return;
        }

        OnClick.Emit();
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);

        // Listeners are run-time bindings of the original's owner; a copy starts with none.
        OnClick = new Signal();
    }
}
