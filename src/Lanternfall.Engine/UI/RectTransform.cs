namespace Lanternfall.Engine;

/// <summary>The transform of a UI object: a rectangle placed by anchors and pivot inside its parent's.</summary>
public class RectTransform : Transform
{
}
