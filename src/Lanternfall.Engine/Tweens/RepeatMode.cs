namespace Lanternfall.Engine;

/// <summary>How a motion plays its loops after the first.</summary>
public enum RepeatMode : byte
{
    /// <summary>Every loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the motion goes there and back.</summary>
    BackAndForth,
}
