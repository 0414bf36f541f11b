namespace Lanternfall.Engine;

/// <summary>The queued and current input events of one engine run; <see cref="InputQueue"/> keeps them.</summary>
internal sealed class InputQueueState
{
    public readonly Lock Gate = new();
    public List<InputEvent> Pending = new(64);
    public List<InputEvent> Current = new(64);
    public int FrameNumber;
}
