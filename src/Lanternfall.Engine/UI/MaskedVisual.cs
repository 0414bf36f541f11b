namespace Lanternfall.Engine;

/// <summary>A visual that enclosing <see cref="RectMask"/> components clip.</summary>
public abstract class MaskedVisual : Visual
{
    public bool Clipped { get; set; } = true;

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        Clipped = ((MaskedVisual)source).Clipped;
    }
}
