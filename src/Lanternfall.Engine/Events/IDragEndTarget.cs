namespace Lanternfall.Engine;

/// <summary>Receives the release (or cancel) that ends a drag.</summary>
public interface IDragEndTarget : IPointerTarget
{
    void OnEndDrag(PointerEvent eventData);
}
