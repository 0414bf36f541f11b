namespace Lanternfall.Engine;

/// <summary>The queued and current input events of one engine run; <see cref="InputQueue"/> keeps them.</summary>
internal sealed class InputQueueState
{
    public readonly Lock Gate = new();
    public List<RawInput> Pending = new(64);
    public List<RawInput> Current = new(64);
    public int FrameNumber;
}
