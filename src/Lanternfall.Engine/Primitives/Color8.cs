namespace Lanternfall.Engine;

/// <summary>A colour with four 8-bit channels, the form vertices carry.</summary>
public readonly record struct Color8(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color(Color8 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
