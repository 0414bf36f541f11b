namespace Lanternfall.Engine;

/// <summary>The frame time of one engine run; <see cref="Time"/> reads it.</summary>
internal sealed class TimeState
{
    public double Elapsed;
    public double UnscaledElapsed;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public int FrameCount;
}
