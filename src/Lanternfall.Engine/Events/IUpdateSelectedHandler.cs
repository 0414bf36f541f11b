namespace Lanternfall.Engine;

/// <summary>Called once per frame, after the pointer events, on the selected object; text fields read the frame's keys here.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(EventData eventData);
}
