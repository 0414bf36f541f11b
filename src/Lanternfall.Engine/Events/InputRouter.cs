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
/// <item>move while pressed: once the pointer is <see cref="DragStartDistance"/> pixels from the press position,
/// begin drag goes to the drag target; if that is not the pressed object, the pressed object gets pointer up
/// and loses the click; each movement then sends drag;</item>
/// <item>up: pointer up to the pressed object; click to it when the release lands on the same click handler and
/// no drag took the pointer over; end drag to the drag target if a drag began.</item>
/// </list>
/// After the pointer events the selected object gets its once-a-frame update (text fields take keys there).
/// </summary>
public sealed class InputRouter : Component
{
    private readonly Dictionary<int, PointerEvent> pointers = [];
    private readonly List<HitResult> hits = new(16);
    private readonly InputHook inputHook = new();
    private readonly EventsHook eventsHook;
    private RoutedEvent? baseData;
    private SceneObject? selected;
    private bool selecting;

    public InputRouter()
    {
        eventsHook = new EventsHook(this);
    }

    /// <summary>The event system that handles input now, or null.</summary>
    public static InputRouter? Current
    {
        get => EngineContext.Current.InputRouter;
        private set => EngineContext.Current.InputRouter = value;
    }

    /// <summary>How far, in screen pixels, a pressed pointer moves before a drag begins.</summary>
    public int DragStartDistance { get; set; } = 10;

    /// <summary>Longest gap in seconds between presses that count as one multiple click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>What finds the objects under the pointer; by default the UI visuals of every canvas.</summary>
    public IHitTester HitTester { get; set; } = VisualHitTester.Instance;

    /// <summary>The selected object (selection focus), or null.</summary>
    public SceneObject? Focused => EngineObject.IsNull(selected) ? null : selected;

    /// <summary>True while selection handlers run; selecting again from one is refused.</summary>
    public bool ChangingFocus => selecting;

    /// <summary>The current event system, made (on a persistent object named "InputRouter") if there is none.</summary>
    public static InputRouter EnsureCurrent()
    {
        if (Current is not null && !Current.IsDestroyed)
        {
            return Current;
        }

        var go = new SceneObject("InputRouter");
        KeepAcrossScenes(go);
        return go.AttachComponent<InputRouter>();
    }

    /// <summary>Makes <paramref name="go"/> the selected object, telling the old one it was deselected.</summary>
    public void SetSelected(SceneObject? go, RoutedEvent? eventData = null)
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

        if (go == Focused)
        {
            return;
        }

        var data = eventData ?? BaseData();
        selecting = true;
        try
        {
            var old = Focused;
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
    public HitResult PointerHit(Vector2 screenPosition)
    {
        hits.Clear();
        HitTester.HitTestAll(screenPosition, hits);
        var result = hits.Count > 0 ? hits[0] : new HitResult { ScreenPosition = screenPosition };
        hits.Clear();
        return result;
    }

    /// <summary>Appends everything under <paramref name="screenPosition"/>, topmost first.</summary>
    public void PointerHitAll(Vector2 screenPosition, List<HitResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        HitTester.HitTestAll(screenPosition, results);
    }

    /// <summary>True when the pointer's last known position lies over an object that takes hits.</summary>
    public bool IsPointerOverUI(int pointerId = PointerId.MouseLeft)
    {
        var position = pointers.TryGetValue(pointerId, out var data) ? data.Position : Input.PointerPosition;
        return PointerHit(position).IsValid;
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
        var other = (InputRouter)source;
        DragStartDistance = other.DragStartDistance;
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
                case RawInputType.PointerDown:
                    PointerPressed(e);
                    break;
                case RawInputType.PointerMove:
                    PointerMoved(e);
                    break;
                case RawInputType.PointerUp:
                case RawInputType.PointerCancel:
                    PointerReleased(e);
                    break;
                case RawInputType.Scroll:
                    PointerScrolled(e);
                    break;
            }
        }

        var current = Focused;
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
        => !data.DragNeedsDistance || (data.Position - data.PressAt).LengthSquared() >= (float)threshold * threshold;

    private RoutedEvent BaseData()
    {
        baseData ??= new RoutedEvent(this);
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

    private void PointerPressed(in RawInput e)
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
        data.PressAt = e.Position;
        data.Wheel = Vector2.Zero;
        data.IsPressed = true;
        data.MayClick = true;
        data.Dragging = false;
        data.DragNeedsDistance = true;

        var hit = PointerHit(e.Position);
        data.CurrentHit = hit;
        data.PressHit = hit;
        var over = hit.SceneObject;

        // A press anywhere but on the selected object (or a child that defers to it) ends the selection.
        if (EventDispatch.GetHandler<IFocusTarget>(over) != Focused)
        {
            SetSelected(null, data);
            data.Reset();
        }

        data.PressedObject = over;
        var pressed = EventDispatch.ExecuteHierarchy(over, data, EventDispatch.PointerDown)
            ?? EventDispatch.GetHandler<IClickTarget>(over);

        var now = Time.UnscaledElapsedTime;
        if (pressed is not null && pressed == data.LastPress && now - data.ClickedAt < DoubleClickTime)
        {
            data.Clicks++;
        }
        else
        {
            data.Clicks = 1;
        }

        data.ClickedAt = now;
        data.PressTarget = pressed;
        data.DragTarget = EventDispatch.GetHandler<IDragTarget>(over);
        if (data.DragTarget is not null)
        {
            EventDispatch.Execute(data.DragTarget, data, EventDispatch.PressForDrag);
        }
    }

    private void PointerMoved(in RawInput e)
    {
        var data = Data(e.PointerId);
        MoveTo(data, e.Position);
        if (data.IsPressed)
        {
            Drag(data);
        }
    }

    private void PointerReleased(in RawInput e)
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
        Release(data, cancel: e.Type == RawInputType.PointerCancel);
    }

    private void PointerScrolled(in RawInput e)
    {
        var data = Data(PointerId.MouseLeft);
        MoveTo(data, e.Position);
        data.Wheel = e.Wheel;
        var hit = PointerHit(e.Position);
        data.CurrentHit = hit;
        EventDispatch.ExecuteHierarchy(hit.SceneObject, data, EventDispatch.Scroll);
        data.Wheel = Vector2.Zero;
    }

    private void Drag(PointerEvent data)
    {
        if (EngineObject.IsNull(data.DragTarget) || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging && ShouldStartDrag(data, DragStartDistance))
        {
            EventDispatch.Execute(data.DragTarget, data, EventDispatch.BeginDrag);
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        // The drag takes the pointer over: the pressed object is released and will not be clicked.
        if (data.PressTarget != data.DragTarget)
        {
            EventDispatch.Execute(data.PressTarget, data, EventDispatch.PointerUp);
            data.MayClick = false;
            data.PressTarget = null;
            data.PressedObject = null;
        }

        EventDispatch.Execute(data.DragTarget, data, EventDispatch.Drag);
    }

    private void Release(PointerEvent data, bool cancel)
    {
        EventDispatch.Execute(data.PressTarget, data, EventDispatch.PointerUp);

        var hit = cancel ? new HitResult { ScreenPosition = data.Position } : PointerHit(data.Position);
        data.CurrentHit = hit;
        var clickHandler = EventDispatch.GetHandler<IClickTarget>(hit.SceneObject);
        if (!cancel && data.MayClick && data.PressTarget is not null && data.PressTarget == clickHandler)
        {
            EventDispatch.Execute(data.PressTarget, data, EventDispatch.PointerClick);
        }

        if (data.Dragging && data.DragTarget is not null)
        {
            EventDispatch.Execute(data.DragTarget, data, EventDispatch.EndDrag);
        }

        data.LastPress = data.PressTarget;
        data.MayClick = false;
        data.PressTarget = null;
        data.PressedObject = null;
        data.DragTarget = null;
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

    private sealed class EventsHook(InputRouter owner) : IFrameHook
    {
        public void RunFrame() => owner.Process();
    }
}
