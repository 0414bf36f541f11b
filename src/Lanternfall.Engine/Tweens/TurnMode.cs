namespace Lanternfall.Engine;

/// <summary>How a rotation motion gets from its start angles to its end angles.</summary>
public enum TurnMode : byte
{
    /// <summary>Each angle takes the shorter way round, so no axis turns more than half a turn (and never beyond a full one).</summary>
    Shortest,

    /// <summary>The angles are interpolated as given: 0 to 720 turns twice.</summary>
    Literal,
}
