namespace Lanternfall.Engine;

/// <summary>Base of UI components: told when the size of their object's rectangle changes.</summary>
public abstract class UIComponent : Component
{
    /// <summary>The object's rectangle transform, or null on an object made without one.</summary>
    public UIRect? UIRect => SceneObject?.Transform as UIRect;

    /// <summary>Called when the size of the object's rectangle changed.</summary>
    protected virtual void OnUIRectDimensionsChange()
    {
    }

    internal void RectDimensionsChanged() => OnUIRectDimensionsChange();
}
