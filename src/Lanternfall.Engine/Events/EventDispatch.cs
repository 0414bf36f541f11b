namespace Lanternfall.Engine;

/// <summary>
/// Delivers event-system events to handler components. An object handles an event of type T when it has an
/// active and enabled component implementing T; <see cref="ExecuteHierarchy{T}"/> sends the event to the
/// nearest such object from the given one up through its parents, which becomes the event's target.
/// A handler that throws is logged and the others still run.
/// </summary>
public static class EventDispatch
{
    public static readonly EventFunction<IPressTarget> PointerDown = static (h, d) => h.OnPointerDown(AsPointer(d));
    public static readonly EventFunction<IReleaseTarget> PointerUp = static (h, d) => h.OnPointerUp(AsPointer(d));
    public static readonly EventFunction<IClickTarget> PointerClick = static (h, d) => h.OnPointerClick(AsPointer(d));
    public static readonly EventFunction<IDragPressTarget> PressForDrag = static (h, d) => h.OnPressForDrag(AsPointer(d));
    public static readonly EventFunction<IDragStartTarget> BeginDrag = static (h, d) => h.OnBeginDrag(AsPointer(d));
    public static readonly EventFunction<IDragTarget> Drag = static (h, d) => h.OnDrag(AsPointer(d));
    public static readonly EventFunction<IDragEndTarget> EndDrag = static (h, d) => h.OnEndDrag(AsPointer(d));
    public static readonly EventFunction<IWheelTarget> Scroll = static (h, d) => h.OnWheel(AsPointer(d));
    public static readonly EventFunction<IFocusTarget> Select = static (h, d) => h.OnFocus(d);
    public static readonly EventFunction<IBlurTarget> Deselect = static (h, d) => h.OnBlur(d);
    public static readonly EventFunction<IFocusedTarget> UpdateSelected = static (h, d) => h.OnFocusedFrame(d);

    // Handlers may dispatch further events (a click that opens a panel that selects a field), so each call
    // takes its own list from a small pool rather than sharing one; one pool per thread, as engines may run
    // side by side.
    [ThreadStatic]
    private static Stack<List<IPointerTarget>>? pool;

    private static Stack<List<IPointerTarget>> Pool => pool ??= new();

    /// <summary>
    /// Sends the event to every handler of type T on <paramref name="target"/> itself. Returns true when there
    /// was at least one.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, RoutedEvent eventData, EventFunction<T> function)
        where T : class, IPointerTarget
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (EngineObject.IsNull(target))
        {
            return false;
        }

        var handlers = Pool.Count > 0 ? Pool.Pop() : new List<IPointerTarget>(4);
        try
        {
            CollectHandlers<T>(target!, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];

                // An earlier handler may have destroyed or disabled this one.
                if (handler is Component c && !c.IsLive)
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
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, RoutedEvent eventData, EventFunction<T> function)
        where T : class, IPointerTarget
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
        where T : class, IPointerTarget
    {
        if (EngineObject.IsNull(root))
        {
            return null;
        }

        for (var t = root!.Placement; t is not null; t = t.Parent)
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
        where T : class, IPointerTarget
    {
        if (EngineObject.IsNull(go))
        {
            return false;
        }

        var components = go!.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsLive)
            {
                return true;
            }
        }

        return false;
    }

    private static void CollectHandlers<T>(SceneObject go, List<IPointerTarget> into)
        where T : class, IPointerTarget
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsLive)
            {
                into.Add(handler);
            }
        }
    }

    private static PointerEvent AsPointer(RoutedEvent data)
        => data as PointerEvent
            ?? throw new ArgumentException($"A pointer handler needs pointer event data, got {data.GetType().Name}.", nameof(data));
}
