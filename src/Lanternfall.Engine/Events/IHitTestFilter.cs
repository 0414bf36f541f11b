using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A component's own say in hit testing: a visual on this object, or below it, counts as hit only where every
/// such filter on the way up to its canvas answers true. Use it for hit regions that are not the rectangle (a
/// polygon, a circle, the opaque pixels of a sprite).
/// </summary>
public interface IHitTestFilter
{
    /// <summary>True when <paramref name="screenPoint"/> (screen pixels, origin bottom-left) may hit.</summary>
    bool AcceptsPointerAt(Vector2 screenPoint);
}
