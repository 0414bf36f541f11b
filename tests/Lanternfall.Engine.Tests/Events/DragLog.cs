using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

/// <summary>Records the drag and scroll events.</summary>
public sealed class DragLog : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    public bool TurnOffDragThreshold { get; set; }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        EventLog.Add(this, "potential", eventData);
        if (TurnOffDragThreshold)
        {
            eventData.UseDragThreshold = false;
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => EventLog.Add(this, "begin", eventData);

    public void OnDrag(PointerEventData eventData) => EventLog.Add(this, "drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => EventLog.Add(this, "end", eventData);

    public void OnScroll(PointerEventData eventData) => EventLog.Add(this, "scroll", eventData);
}
