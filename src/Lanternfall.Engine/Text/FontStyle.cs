namespace Lanternfall.Engine;

/// <summary>The style a text starts in; tags change it per span.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
