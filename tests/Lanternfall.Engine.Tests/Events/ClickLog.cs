/*
 * Appends an entry to the run's EventLog for each handler call it records, so tests can compare
 * the order of events across several objects. Its switches are off by default and change what a
 * handler does besides recording.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

/// <summary>Records pointer down, up, click and selection events.</summary>
public sealed class ClickLog : Component, IPressTarget, IReleaseTarget, IClickTarget,
    IFocusTarget, IBlurTarget, IFocusedTarget
{
    public bool ThrowOnClick { get; set; }

    public bool LogUpdateSelected { get; set; }

    public bool SelectOnDown { get; set; }

    public void OnPointerDown(PointerEvent eventData)
    {
        EventLog.Add(this, "down", eventData);
        if (SelectOnDown)
        {
            // The down entry is already written, so the focus change this causes is logged after
            // it: "a:down", then "a:select".
            eventData.Focused = SceneObject;
        }
    }

    public void OnPointerUp(PointerEvent eventData) => EventLog.Add(this, "up", eventData);

    public void OnPointerClick(PointerEvent eventData)
    {
        EventLog.Add(this, "click", eventData);
        if (ThrowOnClick)
        {
            // Thrown after the entry is added, so a test can still count the failed clicks.
            throw new InvalidOperationException("click handler failed");
        }
    }

    public void OnFocus(RoutedEvent eventData) => EventLog.Add(this, "select", null);

    public void OnBlur(RoutedEvent eventData) => EventLog.Add(this, "deselect", null);

    public void OnFocusedFrame(RoutedEvent eventData)
    {
        if (LogUpdateSelected)
        {
            EventLog.Add(this, "update", null);
        }
    }
}
