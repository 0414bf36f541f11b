namespace Lanternfall.Engine;

/// <summary>Receives a pointer going down on the object (or a child without its own handler).</summary>
public interface IPressTarget : IPointerTarget
{
    void OnPointerDown(PointerEvent eventData);
}
