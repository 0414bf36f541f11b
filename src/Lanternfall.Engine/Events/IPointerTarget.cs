namespace Lanternfall.Engine;

/// <summary>
/// Marks a component as a receiver of event-system events. The event system delivers an event to the nearest
/// object, from the one under the pointer up through its parents, that has an active and enabled component
/// implementing the event's handler interface; every such component on that object receives it, and the
/// event goes no further up.
/// </summary>
public interface IPointerTarget
{
}
