namespace Lanternfall.Engine;

/// <summary>Pixel layouts of a <see cref="Texture"/>.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One byte per pixel, the alpha; sampled as white with that alpha.</summary>
    Alpha8,
}
