using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>Marks its object as a click target for the event system; the click itself does nothing more.</summary>
public class UIButton : EventSender
{
    public override void OnPointerClick(PointerEvent? eventData) => base.OnPointerClick(eventData);
}
