using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>Finds what lies under a screen point, for the event system.</summary>
public interface IHitTester
{
    /// <summary>
    /// Appends every object hit at <paramref name="screenPosition"/> to <paramref name="results"/>, topmost first.
    /// </summary>
    void HitTestAll(Vector2 screenPosition, List<HitResult> results);
}
