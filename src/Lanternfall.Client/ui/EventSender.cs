using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// The base of the pointer-driven widgets: it takes the six pointer events of its UI object, so the object
/// becomes their target, and does nothing with them; derived widgets override what they need. Scripts may
/// call the handlers to act out an event, with or without event data.
/// <para>
/// A drag that begins on a sender which does not use drags itself goes on to the nearest drag handler above
/// it: an entry of a scrolling list that is also a button still scrolls the list when dragged.
/// </para>
/// </summary>
public class EventSender : Component, IPressTarget, IReleaseTarget, IClickTarget,
    IDragStartTarget, IDragEndTarget, IDragTarget, IDragPressTarget
{
    public virtual void OnPointerDown(PointerEvent? eventData)
    {
    }

    public virtual void OnPointerUp(PointerEvent? eventData)
    {
    }

    public virtual void OnPointerClick(PointerEvent? eventData)
    {
    }

    public virtual void OnBeginDrag(PointerEvent? eventData)
    {
    }

    public virtual void OnEndDrag(PointerEvent? eventData)
    {
    }

    public virtual void OnDrag(PointerEvent? eventData)
    {
    }

    /// <summary>True for a widget that does something with drags, so that they stay with it.</summary>
    protected virtual bool KeepsDrags => false;

    void IDragPressTarget.OnPressForDrag(PointerEvent eventData)
    {
        if (KeepsDrags || eventData.DragTarget != SceneObject)
        {
            return;
        }

        // Another drag handler on the same object (a scroll view, a slider) keeps the drag here.
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDragTarget && components[i].IsLive && (components[i] is not EventSender s || s.KeepsDrags))
            {
                return;
            }
        }

        var above = EventDispatch.GetHandler<IDragTarget>(Placement.Parent?.SceneObject);
        eventData.DragTarget = above;
        if (above is not null)
        {
            EventDispatch.Execute(above, eventData, EventDispatch.PressForDrag);
        }
    }
}
