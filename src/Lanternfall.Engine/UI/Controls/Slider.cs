using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle, set by
/// code or by pressing and dragging. The value is always kept inside the range (and rounded when
/// <see cref="WholeNumbers"/>); <see cref="OnValueChanged"/> is raised only when it actually changes.
/// <para>
/// <see cref="FillRect"/> is stretched from the start of its parent's rectangle to the value; the anchors of
/// <see cref="HandleRect"/> are put at the value inside its parent's rectangle, and pointer positions are read
/// against that parent (the handle's if set, else the fill's). Only the anchors along the slider's axis are
/// changed, so the other axis keeps its layout.
/// </para>
/// </summary>
public class Slider : Selectable, IDragHandler, IPressForDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private SliderDirection direction;
    private UIRect? fillRect;
    private UIRect? handleRect;
    private Vector2 dragOffset;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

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

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value)
            {
                return;
            }

            wholeNumbers = value;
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
    public float NormalizedValue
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

    public UIRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public UIRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        base.OnPointerDown(eventData);
        dragOffset = Vector2.Zero;

        // Pressed on the handle: keep the grip where the finger took it instead of jumping to the centre.
        if (handleRect is not null && UIRectMath.RectangleContainsScreenPoint(handleRect, eventData.Position)
            && UIRectMath.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, out var local))
        {
            dragOffset = local - handleRect.Rect.Center;
            return;
        }

        UpdateDrag(eventData.Position);
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        UpdateDrag(eventData.Position);
    }

    /// <summary>A slider follows the finger from the first movement.</summary>
    public virtual void OnPressForDrag(PointerEvent eventData) => eventData.UseDragThreshold = false;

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
        wholeNumbers = s.wholeNumbers;
        value = s.value;
        direction = s.direction;
        fillRect = context.Map(s.fillRect);
        handleRect = context.Map(s.handleRect);
        OnValueChanged = new UIEvent<float>();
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
        if (wholeNumbers)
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
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var area = (handleRect?.Parent ?? fillRect?.Parent) as UIRect;
        if (area is null || !UIRectMath.ScreenPointToLocalPointInRectangle(area, screenPoint, out var local))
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
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var at = Reversed ? 1f - n : n;
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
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
