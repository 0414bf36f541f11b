namespace Lanternfall.Engine;

/// <summary>Told that the object stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(EventData eventData);
}
