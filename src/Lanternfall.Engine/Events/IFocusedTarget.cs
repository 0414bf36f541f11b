namespace Lanternfall.Engine;

/// <summary>Called once per frame, after the pointer events, on the selected object; text fields read the frame's keys here.</summary>
public interface IFocusedTarget : IPointerTarget
{
    void OnFocusedFrame(RoutedEvent eventData);
}
