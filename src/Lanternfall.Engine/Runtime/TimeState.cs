namespace Lanternfall.Engine;

/// <summary>The frame time of one engine run; <see cref="Time"/> reads it.</summary>
internal sealed class TimeState
{
    public double Elapsed;
    public double UnscaledElapsed;
    public float FrameDelta;
    public float RawFrameDelta;
    public float ClockRate = 1f;
    public int FrameCount;
}
