namespace Lanternfall.Engine;

/// <summary>How an image draws its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine patches: the sprite's border corners keep their size, edges and centre stretch.</summary>
    Sliced,
}
