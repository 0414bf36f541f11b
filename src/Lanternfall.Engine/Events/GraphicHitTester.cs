using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Hit tests the UI graphics of every canvas, topmost first, in the order they were last drawn
/// (<see cref="UiSystem.Graphics"/>): a graphic counts when its own <see cref="Graphic.Raycast"/> accepts the
/// point (raycast target, rectangle, masks, canvas groups, its hit-test override) and every enabled
/// <see cref="IHitTestFilter"/> on its object and above agrees.
/// </summary>
public sealed class GraphicHitTester : IHitTester
{
    public static GraphicHitTester Instance { get; } = new();

    public void HitTestAll(Vector2 screenPosition, List<HitResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var graphics = UiSystem.Graphics;
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.IsDestroyed || !g.Raycast(screenPosition) || !FiltersAllow(g.Transform, screenPosition))
            {
                continue;
            }

            results.Add(new HitResult
            {
                SceneObject = g.SceneObject,
                Target = g,
                ScreenPosition = screenPosition,
                SortingOrder = g.Canvas?.RootCanvas.SortingOrder ?? 0,
                Depth = g.Depth,
            });
        }
    }

    private static bool FiltersAllow(Transform from, Vector2 screenPosition)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IHitTestFilter filter && components[i].IsActiveAndEnabled
                    && !filter.IsRaycastLocationValid(screenPosition))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
