namespace Lanternfall.Engine;

/// <summary>Told that the object stopped being the selected object.</summary>
public interface IBlurTarget : IPointerTarget
{
    void OnBlur(RoutedEvent eventData);
}
