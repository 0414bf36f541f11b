namespace Lanternfall.Engine;

/// <summary>Yielded by a step routine to resume after a number of seconds of scaled time.</summary>
public sealed class ForSeconds
{
    public ForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
