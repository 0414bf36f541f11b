namespace Lanternfall.Engine;

/// <summary>The encoded sound files the engine reads, told apart by their first bytes.</summary>
public enum SoundFormat
{
    Wav,
    Ogg,
    Mp3,
}
