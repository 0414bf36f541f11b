namespace Lanternfall.Engine;

/// <summary>Receives the release of a pointer that went down on the object, wherever it is released, or the moment a drag takes the pointer over.</summary>
public interface IReleaseTarget : IPointerTarget
{
    void OnPointerUp(PointerEvent eventData);
}
