namespace Lanternfall.Client.UI;

public partial class UIRichText
{
    /// <summary>
    /// Kinds of tag in rich text: 1 to 4 are the engine's own and pass through to its text generator; 5 to 12
    /// are ours and become effect spans.
    /// </summary>
    public enum Tags
    {
        Unknown = 0,
        Color = 1,
        B = 2,
        I = 3,
        Size = 4,
        Image = 5,
        Shadow = 6,
        Outline = 7,
        Text = 8,
        Gradient = 9,
        Underline = 10,
        Strickout = 11,
        Click = 12,
        _Count = 13,
    }
}
