using Lanternfall.Engine;

namespace Lanternfall.Client.Bindings;

/// <summary>A rectangle handed to scripts as an object (the binding has no rectangle value table).</summary>
internal sealed class RectValue(Rect rect)
{
    public Rect Rect { get; } = rect;

    public override string ToString() => $"({Rect.X}, {Rect.Y}, {Rect.Width}, {Rect.Height})";
}
