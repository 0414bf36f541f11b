namespace Lanternfall.Engine;

/// <summary>What every event-system event carries: the event system that sent it and a used flag.</summary>
public class RoutedEvent
{
    public RoutedEvent(InputRouter? eventSystem)
    {
        InputRouter = eventSystem;
    }

    public InputRouter? InputRouter { get; }

    /// <summary>True once a handler called <see cref="Consume"/>; handlers may check it to leave an event alone.</summary>
    public bool Consumed { get; private set; }

    /// <summary>The event system's selected object.</summary>
    public SceneObject? Focused
    {
        get => InputRouter?.Focused;
        set => InputRouter?.SetSelected(value, this);
    }

    public void Consume() => Consumed = true;

    /// <summary>Clears the used flag before the data is sent again.</summary>
    public virtual void Reset() => Consumed = false;
}
