using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Hit tests the UI visuals of every canvas, topmost first, in the order they were last drawn
/// (<see cref="UISystem.Visuals"/>): a visual counts when its own <see cref="Visual.PointerHit"/> accepts the
/// point (takes the pointer, rectangle, masks, canvas groups, its hit-test override) and every enabled
/// <see cref="IHitTestFilter"/> on its object and above agrees.
/// </summary>
public sealed class VisualHitTester : IHitTester
{
    public static VisualHitTester Instance { get; } = new();

    public void HitTestAll(Vector2 screenPosition, List<HitResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var visuals = UISystem.Visuals;
        for (var i = visuals.Count - 1; i >= 0; i--)
        {
            var g = visuals[i];
            if (g.IsDestroyed || !g.PointerHit(screenPosition) || !FiltersAllow(g.Placement, screenPosition))
            {
                continue;
            }

            results.Add(new HitResult
            {
                SceneObject = g.SceneObject,
                Target = g,
                ScreenPosition = screenPosition,
                DrawOrder = g.Canvas?.TopCanvas.DrawOrder ?? 0,
                Depth = g.Depth,
            });
        }
    }

    private static bool FiltersAllow(Placement from, Vector2 screenPosition)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IHitTestFilter filter && components[i].IsLive
                    && !filter.AcceptsPointerAt(screenPosition))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
