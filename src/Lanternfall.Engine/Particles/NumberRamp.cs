namespace Lanternfall.Engine;

/// <summary>
/// A number over a particle's life: keys at times from 0 to 1, blended linearly between them and held beyond
/// the first and last. A cloud multiplies each particle's start size by it.
/// </summary>
public sealed class NumberRamp
{
    private readonly float[] times;
    private readonly float[] values;

    /// <summary>Keys in any order; at least one.</summary>
    public NumberRamp(params ReadOnlySpan<(float Time, float Value)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A number ramp needs at least one key.", nameof(keys));
        }

        var sorted = keys.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
    }

    public int KeyCount => times.Length;

    public (float Time, float Value) GetKey(int index) => (times[index], values[index]);

    public float Evaluate(float t)
    {
        if (t <= times[0])
        {
            return values[0];
        }

        var last = times.Length - 1;
        if (t >= times[last])
        {
            return values[last];
        }

        var i = 1;
        while (times[i] < t)
        {
            i++;
        }

        var span = times[i] - times[i - 1];
        return span <= 0f ? values[i] : values[i - 1] + ((values[i] - values[i - 1]) * (t - times[i - 1]) / span);
    }
}
