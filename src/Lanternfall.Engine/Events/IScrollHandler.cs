namespace Lanternfall.Engine;

/// <summary>Receives the scroll wheel turning over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEvent eventData);
}
