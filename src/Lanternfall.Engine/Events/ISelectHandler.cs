namespace Lanternfall.Engine;

/// <summary>Told that the object became the selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(EventData eventData);
}
