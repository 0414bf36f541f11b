namespace Lanternfall.Engine;

/// <summary>A graphic that enclosing <see cref="RectMask"/> components clip.</summary>
public abstract class MaskedGraphic : Graphic
{
    public bool Maskable { get; set; } = true;

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        Maskable = ((MaskedGraphic)source).Maskable;
    }
}
