namespace Lanternfall.Client.UI;

/// <summary>The per-character cache that every rich text widget of one engine run shares.</summary>
internal sealed class RichTextCache
{
    public UIRichText.CharInfo[] Chars { get; set; } = new UIRichText.CharInfo[UIRichText.charsCacheStep];
}
