using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (and by the mouse wheel). When let go, the content
/// keeps its speed and slows down (<see cref="Inertia"/>, <see cref="Slowdown"/>), and at the edges it
/// either stops (<see cref="ScrollEdgeMode.Hard"/>) or stretches and springs back
/// (<see cref="ScrollEdgeMode.Spring"/>). <see cref="OnChange"/> reports the normalized scroll
/// position once per frame in which the content moved or the content or viewport changed size.
/// <para>
/// <see cref="Content"/> should be a child of the viewport (<see cref="Viewport"/>, or this object's own
/// rectangle), unscaled and unrotated. The drag handlers are public so that other components can hand a
/// gesture over to the scroll view (an entry that forwards its drags, a list that drives its view).
/// </para>
/// </summary>
public class ScrollView : UIComponent, IDragPressTarget, IDragStartTarget, IDragTarget, IDragEndTarget, IWheelTarget
{
    /// <summary>Slower than this (units per second) counts as stopped.</summary>
    private const float RestSpeed = 1f;

    private UIRect? content;
    private UIRect? viewport;
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect prevViewBounds;
    private Rect prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;

    public UIRect? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; null uses this object's own rectangle.</summary>
    public UIRect? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollEdgeMode EdgeMode { get; set; } = ScrollEdgeMode.Spring;

    /// <summary>Seconds the content takes, roughly, to spring back from past an edge.</summary>
    public float SpringTime { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of coasting.</summary>
    public float Slowdown { get; set; } = 0.135f;

    /// <summary>Content units per notch of the mouse wheel.</summary>
    public float WheelSpeed { get; set; } = 40f;

    /// <summary>The content's speed in viewport units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>True between the begin and end of a drag.</summary>
    public bool IsDragging => dragging;

    /// <summary>Raised with <see cref="ScrollFraction"/> when the scroll position changed this frame.</summary>
    public Signal<Vector2> OnChange { get; private set; } = new();

    /// <summary>The scroll position: (0, 0) shows the content's lower-left corner, (1, 1) its upper-right.</summary>
    public Vector2 ScrollFraction
    {
        get => new(ScrollX, ScrollY);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float ScrollX
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float ScrollY
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private UIRect? ViewRect => viewport is not null && !viewport.IsDestroyed ? viewport : UIRect;

    private bool HasContent => content is not null && !content.IsDestroyed;

    /// <summary>Stops the content where it is: no more coasting.</summary>
    public void Halt() => velocity = Vector2.Zero;

    public virtual void OnPressForDrag(PointerEvent eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEvent eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsLive || !HasContent || ViewRect is not { } view)
        {
            return;
        }

        UpdateBounds();

        // Measured from the press, not from where the drag threshold was crossed, so the content stays under
        // the finger instead of lagging behind it by the threshold.
        if (!UIRectMath.ScreenToRectPoint(view, eventData.PressAt, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = content!.AnchorOffset;
        dragging = true;
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || eventData.Button != PointerButton.Left || !IsLive || !HasContent || ViewRect is not { } view)
        {
            return;
        }

        if (!UIRectMath.ScreenToRectPoint(view, eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);

        // Where the drag would push the content past an edge, pull it back; elastic views let it through
        // part of the way, the less the farther it goes.
        var offset = CalculateOffset(position - content!.AnchorOffset);
        position += offset;
        if (EdgeMode == ScrollEdgeMode.Spring)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            dragging = false;
        }
    }

    public virtual void OnWheel(PointerEvent eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsLive || !HasContent)
        {
            return;
        }

        UpdateBounds();

        // Turning the wheel away from the user shows what lies above: the content moves down.
        var delta = new Vector2(eventData.Wheel.X, -eventData.Wheel.Y);
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }

        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }

        var position = content!.AnchorOffset + (delta * WheelSpeed);
        if (EdgeMode == ScrollEdgeMode.Hard)
        {
            position += CalculateOffset(position - content.AnchorOffset);
        }

        SetContentAnchoredPosition(position);
    }

    protected internal override void OnDeactivate()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void AfterUpdate()
    {
        if (!HasContent || ViewRect is null)
        {
            return;
        }

        UpdateBounds();
        var dt = Time.RawFrameDelta;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f)
        {
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                Coast(offset, dt);
            }

            if (dragging && Inertia && hasPrev)
            {
                // The speed to keep on release: the drag's recent speed, smoothed over about a tenth of a second.
                var measured = (content!.AnchorOffset - prevPosition) / dt;
                velocity = Vector2.Lerp(velocity, measured, Math.Min(1f, dt * 10f));
            }
        }

        var position = content!.AnchorOffset;
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || position != prevPosition)
        {
            var first = !hasPrev;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = position;
            hasPrev = true;
            if (!first)
            {
                OnChange.Emit(ScrollFraction);
            }
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (ScrollView)source;
        content = context.Map(s.content);
        viewport = context.Map(s.viewport);
        Horizontal = s.Horizontal;
        Vertical = s.Vertical;
        EdgeMode = s.EdgeMode;
        SpringTime = s.SpringTime;
        Inertia = s.Inertia;
        Slowdown = s.Slowdown;
        WheelSpeed = s.WheelSpeed;
        OnChange = new Signal<Vector2>();
    }

    /// <summary>How far the content moves under <paramref name="overStretch"/> past an edge of a view of <paramref name="viewSize"/>.</summary>
    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }

        return (1f - (1f / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>
    /// A critically damped spring from <paramref name="current"/> towards <paramref name="target"/> that arrives
    /// in about <paramref name="smoothTime"/> seconds without overshooting.
    /// </summary>
    private static float SpringTowards(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            speed = 0f;
        }

        return output;
    }

    private void Coast(Vector2 offset, float dt)
    {
        var position = content!.AnchorOffset;
        for (var axis = 0; axis < 2; axis++)
        {
            var off = axis == 0 ? offset.X : offset.Y;
            var speed = axis == 0 ? velocity.X : velocity.Y;
            var p = axis == 0 ? position.X : position.Y;
            if (EdgeMode == ScrollEdgeMode.Spring && off != 0f)
            {
                p = SpringTowards(p, p + off, ref speed, SpringTime, dt);
                if (MathF.Abs(speed) < RestSpeed)
                {
                    speed = 0f;
                }
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(Slowdown, dt);
                if (MathF.Abs(speed) < RestSpeed)
                {
                    speed = 0f;
                }

                p += speed * dt;
            }
            else
            {
                speed = 0f;
            }

            if (axis == 0)
            {
                position.X = p;
                velocity.X = speed;
            }
            else
            {
                position.Y = p;
                velocity.Y = speed;
            }
        }

        if (EdgeMode == ScrollEdgeMode.Hard)
        {
            var clamp = CalculateOffset(position - content.AnchorOffset);
            position += clamp;
            if (clamp.X != 0f)
            {
                velocity.X = 0f;
            }

            if (clamp.Y != 0f)
            {
                velocity.Y = 0f;
            }
        }

        SetContentAnchoredPosition(position);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.AnchorOffset;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchorOffset = position;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Reads the viewport's rectangle and the content's bounds in viewport space. Content smaller than the
    /// view counts as the view's size, grown around the content's pivot, so it rests where its pivot puts it.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        if (view is null)
        {
            return;
        }

        viewBounds = view.Rect;
        if (!HasContent)
        {
            contentBounds = default;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content!.WorldCorners(corners);
        var toView = view.ToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        var size = max - min;
        var pivot = content.Pivot;
        if (size.X < viewBounds.Width)
        {
            var excess = viewBounds.Width - size.X;
            min.X -= excess * pivot.X;
            size.X = viewBounds.Width;
        }

        if (size.Y < viewBounds.Height)
        {
            var excess = viewBounds.Height - size.Y;
            min.Y -= excess * pivot.Y;
            size.Y = viewBounds.Height;
        }

        contentBounds = new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The move that would bring the content, shifted by <paramref name="delta"/>, back inside its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (EdgeMode == ScrollEdgeMode.Free)
        {
            return offset;
        }

        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.MinX)
            {
                offset.X = viewBounds.MinX - min.X;
            }
            else if (max.X < viewBounds.MaxX)
            {
                offset.X = viewBounds.MaxX - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < viewBounds.MaxY)
            {
                offset.Y = viewBounds.MaxY - max.Y;
            }
            else if (min.Y > viewBounds.MinY)
            {
                offset.Y = viewBounds.MinY - min.Y;
            }
        }

        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var cMin = axis == 0 ? contentBounds.MinX : contentBounds.MinY;
        var vMin = axis == 0 ? viewBounds.MinX : viewBounds.MinY;
        var hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        if (hidden <= 0f)
        {
            return vMin > cMin ? 1f : 0f;
        }

        return (vMin - cMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!HasContent || ViewRect is null || float.IsNaN(value))
        {
            return;
        }

        UpdateBounds();
        var cMin = axis == 0 ? contentBounds.MinX : contentBounds.MinY;
        var vMin = axis == 0 ? viewBounds.MinX : viewBounds.MinY;
        var hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        var target = vMin - (value * hidden);
        var shift = target - cMin;
        if (MathF.Abs(shift) <= 0.01f)
        {
            return;
        }

        var p = content!.AnchorOffset;
        if (axis == 0)
        {
            p.X += shift;
            velocity.X = 0f;
        }
        else
        {
            p.Y += shift;
            velocity.Y = 0f;
        }

        content.AnchorOffset = p;
        UpdateBounds();
    }
}
