using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Turns the frame's pointer events into handler calls and keeps the selected object. One event system is
/// current at a time (the last one enabled); it works in the frame's Input and Events phases, before Start and
/// Update, and handles the queued events in order:
/// <list type="bullet">
/// <item>down: hit test; the selection is cleared unless the press lands on the selected object; pointer down
/// goes to the nearest handler up the parents, which becomes the pressed object (or else the nearest click
/// handler does); the nearest drag handler becomes the drag target and is told a drag may follow;</item>
/// <item>move while pressed: once the pointer is <see cref="DragThreshold"/> pixels from the press position,
/// begin drag goes to the drag target; if that is not the pressed object, the pressed object gets pointer up
/// and loses the click; each movement then sends drag;</item>
/// <item>up: pointer up to the pressed object; click to it when the release lands on the same click handler and
/// no drag took the pointer over; end drag to the drag target if a drag began.</item>
/// </list>
/// After the pointer events the selected object gets its once-a-frame update (text fields take keys there).
/// </summary>
public sealed class EventSystem : Component
{
    private readonly Dictionary<int, PointerEvent> pointers = [];
    private readonly List<HitResult> hits = new(16);
    private readonly InputHook inputHook = new();
    private readonly EventsHook eventsHook;
    private EventData? baseData;
    private SceneObject? selected;
    private bool selecting;

    public EventSystem()
    {
        eventsHook = new EventsHook(this);
    }

    /// <summary>The event system that handles input now, or null.</summary>
    public static EventSystem? Current
    {
        get => EngineContext.Current.EventSystem;
        private set => EngineContext.Current.EventSystem = value;
    }

    /// <summary>How far, in screen pixels, a pressed pointer moves before a drag begins.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Longest gap in seconds between presses that count as one multiple click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>What finds the objects under the pointer; by default the UI graphics of every canvas.</summary>
    public IHitTester HitTester { get; set; } = GraphicHitTester.Instance;

    /// <summary>The selected object (selection focus), or null.</summary>
    public SceneObject? CurrentSelected => EngineObject.IsNull(selected) ? null : selected;

    /// <summary>True while selection handlers run; selecting again from one is refused.</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>The current event system, made (on a persistent object named "EventSystem") if there is none.</summary>
    public static EventSystem EnsureCurrent()
    {
        if (Current is not null && !Current.IsDestroyed)
        {
            return Current;
        }

        var go = new SceneObject("EventSystem");
        KeepAcrossScenes(go);
        return go.AddComponent<EventSystem>();
    }

    /// <summary>Makes <paramref name="go"/> the selected object, telling the old one it was deselected.</summary>
    public void SetSelected(SceneObject? go, EventData? eventData = null)
    {
        if (selecting)
        {
            Log.Error($"Cannot select '{go?.Name ?? "nothing"}' while a selection is being made.");
            return;
        }

        if (EngineObject.IsNull(go))
        {
            go = null;
        }

        if (go == CurrentSelected)
        {
            return;
        }

        var data = eventData ?? BaseData();
        selecting = true;
        try
        {
            var old = CurrentSelected;
            selected = go;
            EventDispatch.Execute(old, data, EventDispatch.Deselect);
            EventDispatch.Execute(go, data, EventDispatch.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>The topmost object under <paramref name="screenPosition"/>; an invalid result when none.</summary>
    public HitResult Raycast(Vector2 screenPosition)
    {
        hits.Clear();
        HitTester.HitTestAll(screenPosition, hits);
        var result = hits.Count > 0 ? hits[0] : new HitResult { ScreenPosition = screenPosition };
        hits.Clear();
        return result;
    }

    /// <summary>Appends everything under <paramref name="screenPosition"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<HitResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        HitTester.HitTestAll(screenPosition, results);
    }

    /// <summary>True when the pointer's last known position lies over an object that takes hits.</summary>
    public bool IsPointerOverSceneObject(int pointerId = PointerId.MouseLeft)
    {
        var position = pointers.TryGetValue(pointerId, out var data) ? data.Position : Input.MousePosition;
        return Raycast(position).IsValid;
    }

    /// <summary>The data of a pointer the event system has seen, or null.</summary>
    public PointerEvent? GetPointerData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    protected internal override void OnActivate()
    {
        Current = this;
        EngineLoop.AddHook(FramePhase.Input, inputHook);
        EngineLoop.AddHook(FramePhase.Events, eventsHook);
    }

    protected internal override void OnDeactivate()
    {
        EngineLoop.RemoveHook(FramePhase.Input, inputHook);
        EngineLoop.RemoveHook(FramePhase.Events, eventsHook);
        ReleaseAll();
        if (Current == this)
        {
            Current = null;
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var other = (EventSystem)source;
        DragThreshold = other.DragThreshold;
        DoubleClickTime = other.DoubleClickTime;
        HitTester = other.HitTester;
    }

    /// <summary>Handles this frame's queued events, then updates the selected object.</summary>
    internal void Process()
    {
        if (Current != this)
        {
            return;
        }

        foreach (ref readonly var e in InputQueue.FrameEvents)
        {
            switch (e.Type)
            {
                case InputEventType.PointerDown:
                    PointerPressed(e);
                    break;
                case InputEventType.PointerMove:
                    PointerMoved(e);
                    break;
                case InputEventType.PointerUp:
                case InputEventType.PointerCancel:
                    PointerReleased(e);
                    break;
                case InputEventType.Scroll:
                    PointerScrolled(e);
                    break;
            }
        }

        var current = CurrentSelected;
        if (current is not null)
        {
            EventDispatch.Execute(current, BaseData(), EventDispatch.UpdateSelected);
        }
    }

    private static PointerButton ButtonOf(int pointerId) => pointerId switch
    {
        PointerId.MouseRight => PointerButton.Right,
        PointerId.MouseMiddle => PointerButton.Middle,
        _ => PointerButton.Left,
    };

    private static bool ShouldStartDrag(PointerEvent data, int threshold)
        => !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= (float)threshold * threshold;

    private EventData BaseData()
    {
        baseData ??= new EventData(this);
        baseData.Reset();
        return baseData;
    }

    private PointerEvent Data(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEvent(this) { PointerId = pointerId, Button = ButtonOf(pointerId) };
            pointers.Add(pointerId, data);
        }

        data.Reset();
        return data;
    }

    private void MoveTo(PointerEvent data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
    }

    private void PointerPressed(in InputEvent e)
    {
        var data = Data(e.PointerId);
        if (data.IsPressed)
        {
            // The release never came (a lost window focus): end the old gesture where it is.
            Release(data, cancel: true);
            data.Reset();
        }

        data.Position = e.Position;
        data.Delta = Vector2.Zero;
        data.PressPosition = e.Position;
        data.ScrollDelta = Vector2.Zero;
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;

        var hit = Raycast(e.Position);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        var over = hit.SceneObject;

        // A press anywhere but on the selected object (or a child that defers to it) ends the selection.
        if (EventDispatch.GetHandler<ISelectHandler>(over) != CurrentSelected)
        {
            SetSelected(null, data);
            data.Reset();
        }

        data.RawPointerPress = over;
        var pressed = EventDispatch.ExecuteHierarchy(over, data, EventDispatch.PointerDown)
            ?? EventDispatch.GetHandler<IPointerClickHandler>(over);

        var now = Time.UnscaledElapsedTime;
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < DoubleClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.PointerDrag = EventDispatch.GetHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.PressForDrag);
        }
    }

    private void PointerMoved(in InputEvent e)
    {
        var data = Data(e.PointerId);
        MoveTo(data, e.Position);
        if (data.IsPressed)
        {
            Drag(data);
        }
    }

    private void PointerReleased(in InputEvent e)
    {
        var data = Data(e.PointerId);
        MoveTo(data, e.Position);
        if (!data.IsPressed)
        {
            return;
        }

        // A release away from the last move is a movement too: the drag sees it before it ends.
        Drag(data);
        data.Reset();
        Release(data, cancel: e.Type == InputEventType.PointerCancel);
    }

    private void PointerScrolled(in InputEvent e)
    {
        var data = Data(PointerId.MouseLeft);
        MoveTo(data, e.Position);
        data.ScrollDelta = e.ScrollDelta;
        var hit = Raycast(e.Position);
        data.PointerCurrentRaycast = hit;
        EventDispatch.ExecuteHierarchy(hit.SceneObject, data, EventDispatch.Scroll);
        data.ScrollDelta = Vector2.Zero;
    }

    private void Drag(PointerEvent data)
    {
        if (EngineObject.IsNull(data.PointerDrag) || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging && ShouldStartDrag(data, DragThreshold))
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.BeginDrag);
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        // The drag takes the pointer over: the pressed object is released and will not be clicked.
        if (data.PointerPress != data.PointerDrag)
        {
            EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Drag);
    }

    private void Release(PointerEvent data, bool cancel)
    {
        EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerUp);

        var hit = cancel ? new HitResult { ScreenPosition = data.Position } : Raycast(data.Position);
        data.PointerCurrentRaycast = hit;
        var clickHandler = EventDispatch.GetHandler<IPointerClickHandler>(hit.SceneObject);
        if (!cancel && data.EligibleForClick && data.PointerPress is not null && data.PointerPress == clickHandler)
        {
            EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerClick);
        }

        if (data.Dragging && data.PointerDrag is not null)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.EndDrag);
        }

        data.LastPress = data.PointerPress;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.IsPressed = false;
    }

    /// <summary>Ends every gesture in progress, so no handler waits for a release that will not come.</summary>
    private void ReleaseAll()
    {
        foreach (var data in pointers.Values)
        {
            if (data.IsPressed)
            {
                data.Reset();
                Release(data, cancel: true);
            }
        }
    }

    private sealed class InputHook : IFrameHook
    {
        public void RunFrame() => InputQueue.BeginFrame();
    }

    private sealed class EventsHook(EventSystem owner) : IFrameHook
    {
        public void RunFrame() => owner.Process();
    }
}
