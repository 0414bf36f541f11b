namespace Lanternfall.Engine;

/// <summary>Told at the press that a drag may follow (before any movement); the place to stop inertia or turn off the drag threshold.</summary>
public interface IDragPressTarget : IPointerTarget
{
    void OnPressForDrag(PointerEvent eventData);
}
