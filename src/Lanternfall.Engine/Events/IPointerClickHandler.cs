namespace Lanternfall.Engine;

/// <summary>Receives a click: a press and release on the same handler, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEvent eventData);
}
