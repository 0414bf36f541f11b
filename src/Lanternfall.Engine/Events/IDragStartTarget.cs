namespace Lanternfall.Engine;

/// <summary>Receives the start of a drag, once the pointer moved past the drag threshold.</summary>
public interface IDragStartTarget : IPointerTarget
{
    void OnBeginDrag(PointerEvent eventData);
}
