namespace Lanternfall.Engine;

/// <summary>Receives the release of a pointer that went down on the object, wherever it is released, or the moment a drag takes the pointer over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEvent eventData);
}
