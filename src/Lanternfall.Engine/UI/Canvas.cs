using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The root of a UI tree drawn over the screen. A root canvas (one with no canvas above it) covers the
/// screen: its rectangle is Screen.Width × Screen.Height divided by <see cref="Zoom"/>, scaled back up
/// by it, with its pivot at the screen's centre (also when it hangs under an object without a canvas), so one
/// canvas unit is <see cref="Zoom"/> pixels.
/// Root canvases draw in order of <see cref="DrawOrder"/>, then hierarchy order; a canvas below another is
/// drawn as part of it.
/// </summary>
public sealed class Canvas : UIComponent
{
    private float zoom = 1f;

    /// <summary>Canvas units to screen pixels; the canvas scaler sets it every frame.</summary>
    public float Zoom
    {
        get => zoom;
        set => zoom = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public int DrawOrder { get; set; }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsTop
    {
        get
        {
            for (var t = Placement.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.FindComponent<Canvas>();
                if (c is not null && c.IsLive)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Canvas TopCanvas
    {
        get
        {
            var root = this;
            for (var t = Placement.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.FindComponent<Canvas>();
                if (c is not null && c.IsLive)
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

        var s = zoom;
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(width / s, height / s));
        var scale = new Vector3(s, s, 1f);
        if (rt.Scale != scale)
        {
            rt.Scale = scale;
        }

        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (rt.Parent is null)
        {
            if (rt.PositionInParent != centre)
            {
                rt.PositionInParent = centre;
            }
        }
        else if (Vector3.DistanceSquared(rt.Position, centre) > 1e-6f)
        {
            // Under an object that is no canvas the screen still decides where it goes; the tolerance keeps
            // rounding in the parent's inverse from moving it (and every mesh under it) each frame.
            rt.Position = centre;
        }

        if (rt.RotationInParent != Quaternion.Identity)
        {
            rt.RotationInParent = Quaternion.Identity;
        }
    }

    protected internal override void OnActivate() => UISystem.Register(this);

    protected internal override void OnDeactivate() => UISystem.Unregister(this);

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Canvas)source;
        zoom = s.zoom;
        DrawOrder = s.DrawOrder;
    }
}
