using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The root of a UI tree drawn over the screen. A root canvas (one with no canvas above it) covers the
/// screen: its rectangle is Screen.Width × Screen.Height divided by <see cref="ScaleFactor"/>, scaled back up
/// by it, with its pivot at the screen's centre (also when it hangs under an object without a canvas), so one
/// canvas unit is <see cref="ScaleFactor"/> pixels.
/// Root canvases draw in order of <see cref="SortingOrder"/>, then hierarchy order; a canvas below another is
/// drawn as part of it.
/// </summary>
public sealed class Canvas : UIComponent
{
    private float scaleFactor = 1f;

    /// <summary>Canvas units to screen pixels; the canvas scaler sets it every frame.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public int SortingOrder { get; set; }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Places a root canvas over the screen for the current scale factor.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (UIRect is not { } rt)
        {
            return;
        }

        var s = scaleFactor;
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(width / s, height / s));
        var scale = new Vector3(s, s, 1f);
        if (rt.LocalScale != scale)
        {
            rt.LocalScale = scale;
        }

        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (rt.Parent is null)
        {
            if (rt.LocalPosition != centre)
            {
                rt.LocalPosition = centre;
            }
        }
        else if (Vector3.DistanceSquared(rt.Position, centre) > 1e-6f)
        {
            // Under an object that is no canvas the screen still decides where it goes; the tolerance keeps
            // rounding in the parent's inverse from moving it (and every mesh under it) each frame.
            rt.Position = centre;
        }

        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }
    }

    protected internal override void OnActivate() => UiSystem.Register(this);

    protected internal override void OnDeactivate() => UiSystem.Unregister(this);

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Canvas)source;
        scaleFactor = s.scaleFactor;
        SortingOrder = s.SortingOrder;
    }
}
