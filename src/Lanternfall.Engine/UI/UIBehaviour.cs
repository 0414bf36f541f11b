namespace Lanternfall.Engine;

/// <summary>Base of UI components: told when the size of their object's rectangle changes.</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rectangle transform, or null on an object made without one.</summary>
    public RectTransform? RectTransform => GameObject?.Transform as RectTransform;

    /// <summary>Called when the size of the object's rectangle changed.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void RectDimensionsChanged() => OnRectTransformDimensionsChange();
}
