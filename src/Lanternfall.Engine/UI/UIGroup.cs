namespace Lanternfall.Engine;

/// <summary>
/// Fades the visuals of its object and below by <see cref="Alpha"/> (multiplied through nested groups), and
/// tells the event system whether they take hits (<see cref="TakesPointer"/>) and react
/// (<see cref="Usable"/>). A group with <see cref="StandsAlone"/> starts afresh.
/// </summary>
public sealed class UIGroup : UIComponent
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Usable { get; set; } = true;

    public bool TakesPointer { get; set; } = true;

    public bool StandsAlone { get; set; }

    /// <summary>False when an enabled group on or above <paramref name="target"/> stops hits.</summary>
    public static bool AllowsPointer(Placement target) => Allows(target, raycasts: true);

    /// <summary>False when an enabled group on or above <paramref name="target"/> is not usable.</summary>
    public static bool AllowsUse(Placement target) => Allows(target, raycasts: false);

    /// <summary>The product of the alphas of the enabled groups on and above <paramref name="target"/>.</summary>
    public static float GetAlpha(Placement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var a = 1f;
        for (var t = target; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.FindComponent<UIGroup>();
            if (g is null || !g.IsLive)
            {
                continue;
            }

            a *= g.alpha;
            if (g.StandsAlone)
            {
                break;
            }
        }

        return a;
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UIGroup)source;
        alpha = s.alpha;
        Usable = s.Usable;
        TakesPointer = s.TakesPointer;
        StandsAlone = s.StandsAlone;
    }

    private static bool Allows(Placement target, bool raycasts)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = target; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.FindComponent<UIGroup>();
            if (g is null || !g.IsLive)
            {
                continue;
            }

            if (!(raycasts ? g.TakesPointer : g.Usable))
            {
                return false;
            }

            if (g.StandsAlone)
            {
                break;
            }
        }

        return true;
    }
}
