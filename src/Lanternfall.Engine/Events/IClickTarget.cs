namespace Lanternfall.Engine;

/// <summary>Receives a click: a press and release on the same handler, without a drag in between.</summary>
public interface IClickTarget : IPointerTarget
{
    void OnPointerClick(PointerEvent eventData);
}
