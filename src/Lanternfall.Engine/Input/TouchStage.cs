namespace Lanternfall.Engine;

/// <summary>Where a touch is in its life, as of the current frame.</summary>
public enum TouchStage
{
    Down,
    Move,
    Hold,
    Up,
    Cancel,
}
