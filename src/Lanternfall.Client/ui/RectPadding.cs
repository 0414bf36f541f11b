/*
 * Holds four independent margins in a mutable reference type, so code sharing an instance sees
 * every change; RectPaddingBinding.From returns a new object instead.
 */
namespace Lanternfall.Client.UI;

/// <summary>Margins inside a rectangle, in whole units: left, right, top, bottom.</summary>
public sealed class RectPadding
{
    /// <summary>
    /// Leaves all four sides at 0.
    /// </summary>
    public RectPadding()
    {
    }

    public RectPadding(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left { get; set; }

    public int right { get; set; }

    public int top { get; set; }

    public int bottom { get; set; }

    public override string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
