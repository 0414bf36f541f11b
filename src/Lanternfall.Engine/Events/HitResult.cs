using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>One hit of a hit test: the object hit, where, and how high it lies in draw order.</summary>
public readonly record struct HitResult
{
    /// <summary>The object whose visual was hit; null for no hit.</summary>
    public SceneObject? SceneObject { get; init; }

    /// <summary>The component that was hit (usually a visual).</summary>
    public Component? Target { get; init; }

    /// <summary>The screen position that was tested.</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>The hit canvas's sorting order; higher lies on top.</summary>
    public int DrawOrder { get; init; }

    /// <summary>Draw order within the canvas; higher lies on top.</summary>
    public int Depth { get; init; }

    public bool IsValid => SceneObject is not null && !SceneObject.IsDestroyed;
}
