namespace Lanternfall.Engine;

/// <summary>
/// Delivers event-system events to handler components. An object handles an event of type T when it has an
/// active and enabled component implementing T; <see cref="ExecuteHierarchy{T}"/> sends the event to the
/// nearest such object from the given one up through its parents, which becomes the event's target.
/// A handler that throws is logged and the others still run.
/// </summary>
public static class EventDispatch
{
    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, d) => h.OnPointerDown(AsPointer(d));
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, d) => h.OnPointerUp(AsPointer(d));
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, d) => h.OnPointerClick(AsPointer(d));
    public static readonly EventFunction<IPressForDragHandler> PressForDrag = static (h, d) => h.OnPressForDrag(AsPointer(d));
    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, d) => h.OnBeginDrag(AsPointer(d));
    public static readonly EventFunction<IDragHandler> Drag = static (h, d) => h.OnDrag(AsPointer(d));
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, d) => h.OnEndDrag(AsPointer(d));
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, d) => h.OnScroll(AsPointer(d));
    public static readonly EventFunction<ISelectHandler> Select = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> Deselect = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelected = static (h, d) => h.OnUpdateSelected(d);

    // Handlers may dispatch further events (a click that opens a panel that selects a field), so each call
    // takes its own list from a small pool rather than sharing one; one pool per thread, as engines may run
    // side by side.
    [ThreadStatic]
    private static Stack<List<IEventSystemHandler>>? pool;

    private static Stack<List<IEventSystemHandler>> Pool => pool ??= new();

    /// <summary>
    /// Sends the event to every handler of type T on <paramref name="target"/> itself. Returns true when there
    /// was at least one.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, EventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (EngineObject.IsNull(target))
        {
            return false;
        }

        var handlers = Pool.Count > 0 ? Pool.Pop() : new List<IEventSystemHandler>(4);
        try
        {
            CollectHandlers<T>(target!, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];

                // An earlier handler may have destroyed or disabled this one.
                if (handler is Component c && !c.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    function((T)handler, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            Pool.Push(handlers);
        }
    }

    /// <summary>
    /// Sends the event to the nearest object from <paramref name="root"/> up through its parents that handles
    /// T, and returns that object, or null when none does.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, EventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        var handler = GetHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, eventData, function);
        }

        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> up through its parents that handles T.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        if (EngineObject.IsNull(root))
        {
            return null;
        }

        for (var t = root!.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="go"/> itself has an active and enabled handler of type T.</summary>
    public static bool CanHandle<T>(SceneObject? go)
        where T : class, IEventSystemHandler
    {
        if (EngineObject.IsNull(go))
        {
            return false;
        }

        var components = go!.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static void CollectHandlers<T>(SceneObject go, List<IEventSystemHandler> into)
        where T : class, IEventSystemHandler
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                into.Add(handler);
            }
        }
    }

    private static PointerEvent AsPointer(EventData data)
        => data as PointerEvent
            ?? throw new ArgumentException($"A pointer handler needs pointer event data, got {data.GetType().Name}.", nameof(data));
}
