namespace Lanternfall.Engine;

/// <summary>Yielded by a step routine to resume after the frame was drawn, before destruction.</summary>
public sealed class UntilFrameEnd
{
    /// <summary>A shared instance: the wait holds no state, so routines need not allocate one each time.</summary>
    public static readonly UntilFrameEnd Instance = new();
}
