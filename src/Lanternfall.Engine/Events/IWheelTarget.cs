namespace Lanternfall.Engine;

/// <summary>Receives the scroll wheel turning over the object.</summary>
public interface IWheelTarget : IPointerTarget
{
    void OnWheel(PointerEvent eventData);
}
