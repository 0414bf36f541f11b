namespace Lanternfall.Engine;

/// <summary>What every event-system event carries: the event system that sent it and a used flag.</summary>
public class EventData
{
    public EventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    /// <summary>True once a handler called <see cref="Use"/>; handlers may check it to leave an event alone.</summary>
    public bool Used { get; private set; }

    /// <summary>The event system's selected object.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem?.CurrentSelected;
        set => EventSystem?.SetSelected(value, this);
    }

    public void Use() => Used = true;

    /// <summary>Clears the used flag before the data is sent again.</summary>
    public virtual void Reset() => Used = false;
}
