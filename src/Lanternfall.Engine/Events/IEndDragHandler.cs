namespace Lanternfall.Engine;

/// <summary>Receives the release (or cancel) that ends a drag.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEvent eventData);
}
