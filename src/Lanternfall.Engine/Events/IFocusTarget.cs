namespace Lanternfall.Engine;

/// <summary>Told that the object became the selected object.</summary>
public interface IFocusTarget : IPointerTarget
{
    void OnFocus(RoutedEvent eventData);
}
