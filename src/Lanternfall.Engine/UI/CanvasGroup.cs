namespace Lanternfall.Engine;

/// <summary>
/// Fades the graphics of its object and below by <see cref="Alpha"/> (multiplied through nested groups), and
/// tells the event system whether they take hits (<see cref="BlocksRaycasts"/>) and react
/// (<see cref="Interactable"/>). A group with <see cref="IgnoreParentGroups"/> starts afresh.
/// </summary>
public sealed class CanvasGroup : UIComponent
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>False when an enabled group on or above <paramref name="target"/> stops hits.</summary>
    public static bool AllowsRaycasts(Transform target) => Allows(target, raycasts: true);

    /// <summary>False when an enabled group on or above <paramref name="target"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform target) => Allows(target, raycasts: false);

    /// <summary>The product of the alphas of the enabled groups on and above <paramref name="target"/>.</summary>
    public static float GetAlpha(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var a = 1f;
        for (var t = target; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }

            a *= g.alpha;
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }

        return a;
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (CanvasGroup)source;
        alpha = s.alpha;
        Interactable = s.Interactable;
        BlocksRaycasts = s.BlocksRaycasts;
        IgnoreParentGroups = s.IgnoreParentGroups;
    }

    private static bool Allows(Transform target, bool raycasts)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = target; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (!(raycasts ? g.BlocksRaycasts : g.Interactable))
            {
                return false;
            }

            if (g.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }
}
