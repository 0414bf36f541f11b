namespace Lanternfall.Engine;

/// <summary>Calls one handler method of <typeparamref name="T"/> with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, RoutedEvent eventData)
    where T : class, IPointerTarget;
