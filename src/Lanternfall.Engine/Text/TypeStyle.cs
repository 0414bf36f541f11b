namespace Lanternfall.Engine;

/// <summary>The style a text starts in; tags change it per span.</summary>
public enum TypeStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}
