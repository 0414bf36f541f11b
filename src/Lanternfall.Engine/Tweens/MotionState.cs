namespace Lanternfall.Engine;

/// <summary>Where a motion is in its life.</summary>
public enum MotionState : byte
{
    /// <summary>In the pool, or killed: not running and not to be used.</summary>
    Released,

    /// <summary>Running (or waiting for its delay) in the runner or in a timeline.</summary>
    Playing,

    /// <summary>Completed but kept, because automatic release was switched off; killing it releases it.</summary>
    Completed,
}
