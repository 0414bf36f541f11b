using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle, set by
/// code or by pressing and dragging. The value is always kept inside the range (and rounded when
/// <see cref="WholeSteps"/>); <see cref="OnChange"/> is raised only when it actually changes.
/// <para>
/// <see cref="FillArea"/> is stretched from the start of its parent's rectangle to the value; the anchors of
/// <see cref="KnobArea"/> are put at the value inside its parent's rectangle, and pointer positions are read
/// against that parent (the handle's if set, else the fill's). Only the anchors along the slider's axis are
/// changed, so the other axis keeps its layout.
/// </para>
/// </summary>
public class Slider : Control, IDragTarget, IDragPressTarget
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeSteps;
    private float value;
    private SliderDirection direction;
    private UIRect? fillArea;
    private UIRect? knobArea;
    private Vector2 dragOffset;

    public Signal<float> OnChange { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (minValue == value)
            {
                return;
            }

            minValue = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (maxValue == value)
            {
                return;
            }

            maxValue = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeSteps
    {
        get => wholeSteps;
        set
        {
            if (wholeSteps == value)
            {
                return;
            }

            wholeSteps = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float Fraction
    {
        get
        {
            var (lo, hi) = Range();
            return hi - lo <= float.Epsilon ? 0f : Math.Clamp((value - lo) / (hi - lo), 0f, 1f);
        }

        set
        {
            var (lo, hi) = Range();
            Value = lo + ((hi - lo) * Math.Clamp(value, 0f, 1f));
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public UIRect? FillArea
    {
        get => fillArea;
        set
        {
            fillArea = value;
            UpdateVisuals();
        }
    }

    public UIRect? KnobArea
    {
        get => knobArea;
        set
        {
            knobArea = value;
            UpdateVisuals();
        }
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value without raising <see cref="OnChange"/>.</summary>
    public void SetValueQuietly(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsUsable())
        {
            return;
        }

        base.OnPointerDown(eventData);
        dragOffset = Vector2.Zero;

        // Pressed on the handle: keep the grip where the finger took it instead of jumping to the centre.
        if (knobArea is not null && UIRectMath.RectHasScreenPoint(knobArea, eventData.Position)
            && UIRectMath.ScreenToRectPoint(knobArea, eventData.Position, out var local))
        {
            dragOffset = local - knobArea.Rect.Center;
            return;
        }

        UpdateDrag(eventData.Position);
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsUsable())
        {
            return;
        }

        UpdateDrag(eventData.Position);
    }

    /// <summary>A slider follows the finger from the first movement.</summary>
    public virtual void OnPressForDrag(PointerEvent eventData) => eventData.DragNeedsDistance = false;

    protected internal override void OnActivate()
    {
        Set(value, notify: false);
        UpdateVisuals();
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Slider)source;
        minValue = s.minValue;
        maxValue = s.maxValue;
        wholeSteps = s.wholeSteps;
        value = s.value;
        direction = s.direction;
        fillArea = context.Map(s.fillArea);
        knobArea = context.Map(s.knobArea);
        OnChange = new Signal<float>();
    }

    private (float Lo, float Hi) Range() => minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input))
        {
            return;
        }

        var (lo, hi) = Range();
        var v = Math.Clamp(input, lo, hi);
        if (wholeSteps)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        value = v;
        UpdateVisuals();
        if (notify)
        {
            OnChange.Emit(v);
        }
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var area = (knobArea?.Parent ?? fillArea?.Parent) as UIRect;
        if (area is null || !UIRectMath.ScreenToRectPoint(area, screenPoint, out var local))
        {
            return;
        }

        var r = area.Rect;
        var size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0f)
        {
            return;
        }

        var along = Axis == 0 ? local.X - dragOffset.X - r.X : local.Y - dragOffset.Y - r.Y;
        var t = Math.Clamp(along / size, 0f, 1f);
        Fraction = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var n = Fraction;
        var axis = Axis;
        if (fillArea is not null && !fillArea.IsDestroyed)
        {
            var min = fillArea.AnchorLow;
            var max = fillArea.AnchorHigh;
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            fillArea.AnchorLow = min;
            fillArea.AnchorHigh = max;
        }

        if (knobArea is not null && !knobArea.IsDestroyed)
        {
            var at = Reversed ? 1f - n : n;
            var min = knobArea.AnchorLow;
            var max = knobArea.AnchorHigh;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            knobArea.AnchorLow = min;
            knobArea.AnchorHigh = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }
}
