namespace Lanternfall.Engine;

/// <summary>A graphic that enclosing <see cref="RectMask2D"/> components clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool Maskable { get; set; } = true;

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        Maskable = ((MaskableGraphic)source).Maskable;
    }
}
