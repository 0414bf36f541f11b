namespace Lanternfall.Engine;

/// <summary>Receives a pointer going down on the object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEvent eventData);
}
