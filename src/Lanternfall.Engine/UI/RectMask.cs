namespace Lanternfall.Engine;

/// <summary>Clips the clipped visuals of its object and below to its rectangle (its screen bounds when rotated).</summary>
public sealed class RectMask : UIComponent
{
    protected internal override void CopyFrom(Component source, CopyContext context) => base.CopyFrom(source, context);
}
