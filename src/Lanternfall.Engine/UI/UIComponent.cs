namespace Lanternfall.Engine;

/// <summary>Base of UI components: told when the size of their object's rectangle changes.</summary>
public abstract class UIComponent : Component
{
    /// <summary>The object's rectangle placement, or null on an object made without one.</summary>
    public UIRect? UIRect => SceneObject?.Placement as UIRect;

    /// <summary>Called when the size of the object's rectangle changed.</summary>
    protected virtual void OnRectResized()
    {
    }

    internal void RectResized() => OnRectResized();
}
