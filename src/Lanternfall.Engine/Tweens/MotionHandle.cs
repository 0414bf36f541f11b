namespace Lanternfall.Engine;

/// <summary>
/// A reference to one use of a motion. Motions are reused after they end; a handle taken before then
/// stays tied to that use, so killing through a stale handle cannot hit the motion's next life.
/// </summary>
public readonly struct MotionHandle(Motion? motion)
{
    private readonly int id = motion?.Id ?? 0;

    public Motion? Motion { get; } = motion;

    /// <summary>True while the motion is the same use and has not been killed or released.</summary>
    public bool IsActive => Motion is not null && Motion.Id == id && Motion.IsActive;

    /// <summary>Kills the motion without completing it, if this handle's use of it is still active.</summary>
    public void Kill()
    {
        if (IsActive)
        {
            Motion!.Kill();
        }
    }
}
