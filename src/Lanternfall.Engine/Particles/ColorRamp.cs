namespace Lanternfall.Engine;

/// <summary>
/// A colour over a particle's life: keys at times from 0 to 1, blended linearly between them and held beyond
/// the first and last. A cloud multiplies each particle's start colour by it.
/// </summary>
public sealed class ColorRamp
{
    private readonly float[] times;
    private readonly Color[] colors;

    /// <summary>Keys in any order; at least one.</summary>
    public ColorRamp(params ReadOnlySpan<(float Time, Color Color)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A colour ramp needs at least one key.", nameof(keys));
        }

        var sorted = keys.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            colors[i] = sorted[i].Color;
        }
    }

    public int KeyCount => times.Length;

    public (float Time, Color Color) GetKey(int index) => (times[index], colors[index]);

    public Color Evaluate(float t)
    {
        if (t <= times[0])
        {
            return colors[0];
        }

        var last = times.Length - 1;
        if (t >= times[last])
        {
            return colors[last];
        }

        var i = 1;
        while (times[i] < t)
        {
            i++;
        }

        var span = times[i] - times[i - 1];
        return span <= 0f ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
    }
}
