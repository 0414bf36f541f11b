/*
 * Appends the drag and wheel events its object receives to the run's EventLog, each with a copy of
 * the pointer's state at that moment.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

/// <summary>Records the drag and scroll events.</summary>
public sealed class DragLog : Component, IDragPressTarget, IDragStartTarget, IDragTarget,
    IDragEndTarget, IWheelTarget
{
    public bool TurnOffDragThreshold { get; set; }

    public void OnPressForDrag(PointerEvent eventData)
    {
        EventLog.Add(this, "potential", eventData);
        if (TurnOffDragThreshold)
        {
            // Has to be set during the press notice, before any movement is judged; a move of one
            // pixel then begins the drag.
            eventData.DragNeedsDistance = false;
        }
    }

    public void OnBeginDrag(PointerEvent eventData) => EventLog.Add(this, "begin", eventData);

    public void OnDrag(PointerEvent eventData) => EventLog.Add(this, "drag", eventData);

    public void OnEndDrag(PointerEvent eventData) => EventLog.Add(this, "end", eventData);

    public void OnWheel(PointerEvent eventData) => EventLog.Add(this, "scroll", eventData);
}
