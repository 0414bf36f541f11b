namespace Lanternfall.Engine;

/// <summary>Receives each pointer movement of a drag. Implementing it makes the object the drag's target.</summary>
public interface IDragTarget : IPointerTarget
{
    void OnDrag(PointerEvent eventData);
}
