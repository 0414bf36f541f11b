using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

/// <summary>Records pointer down, up, click and selection events.</summary>
public sealed class ClickLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public bool ThrowOnClick { get; set; }

    public bool LogUpdateSelected { get; set; }

    public bool SelectOnDown { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        EventLog.Add(this, "down", eventData);
        if (SelectOnDown)
        {
            eventData.SelectedObject = GameObject;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => EventLog.Add(this, "up", eventData);

    public void OnPointerClick(PointerEventData eventData)
    {
        EventLog.Add(this, "click", eventData);
        if (ThrowOnClick)
        {
            throw new InvalidOperationException("click handler failed");
        }
    }

    public void OnSelect(BaseEventData eventData) => EventLog.Add(this, "select", null);

    public void OnDeselect(BaseEventData eventData) => EventLog.Add(this, "deselect", null);

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (LogUpdateSelected)
        {
            EventLog.Add(this, "update", null);
        }
    }
}
