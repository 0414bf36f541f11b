namespace Lanternfall.TestSupport;

/// <summary>A recorded sound read window by window: how loud it is and how much of it is one tone.</summary>
public sealed class SoundTrace(float[] samples, int rate)
{
    /// <summary>The length of a window, in seconds.</summary>
    public const double Window = 0.02;

    public int Rate => rate;

    public double Seconds => samples.Length / (double)rate;

    /// <summary>The loud stretches, one line each (start, length, root mean square), for failure messages.</summary>
    public string Describe(double rms = 0.02)
    {
        var lines = new System.Text.StringBuilder($"{Seconds:0.00} s recorded");
        var t = 0.0;
        while (FirstLouderThan(rms, t) is { } start)
        {
            var length = LoudFor(start, rms);
            lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"; {start:0.00} s for {length:0.00} s at {Rms(start, start + length):0.000}");
            t = start + length + Window;
        }

        return lines.ToString();
    }

    /// <summary>The start of the first window louder than <paramref name="rms"/>, from <paramref name="after"/> on; null when none is.</summary>
    public double? FirstLouderThan(double rms, double after = 0)
    {
        for (var t = after; t + Window <= Seconds; t += Window)
        {
            if (Rms(t, t + Window) > rms)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>How long the sound stays louder than <paramref name="rms"/> from <paramref name="from"/>.</summary>
    public double LoudFor(double from, double rms)
    {
        var t = from;
        while (t + Window <= Seconds && Rms(t, t + Window) > rms)
        {
            t += Window;
        }

        return t - from;
    }

    /// <summary>The root mean square of the samples from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public double Rms(double from, double to)
    {
        var (a, b) = Span(from, to);
        var sum = 0.0;
        for (var i = a; i < b; i++)
        {
            sum += samples[i] * samples[i];
        }

        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    /// <summary>The loudest window's root mean square between the two times.</summary>
    public double MaxRms(double from, double to)
    {
        var max = 0.0;
        for (var t = from; t + Window <= to; t += Window)
        {
            max = Math.Max(max, Rms(t, t + Window));
        }

        return max;
    }

    /// <summary>The quietest window's root mean square between the two times.</summary>
    public double MinRms(double from, double to)
    {
        var min = double.MaxValue;
        for (var t = from; t + Window <= to; t += Window)
        {
            min = Math.Min(min, Rms(t, t + Window));
        }

        return min;
    }

    /// <summary>The strongest the tone of <paramref name="hertz"/> is in any 40 ms between the two times.</summary>
    public double PeakTone(double from, double to, double hertz)
    {
        var max = 0.0;
        for (var t = Math.Max(0, from); t + 0.04 <= Math.Min(to, Seconds); t += 0.01)
        {
            max = Math.Max(max, Tone(t, t + 0.04, hertz));
        }

        return max;
    }

    /// <summary>The amplitude of the tone of <paramref name="hertz"/> between the two times (Goertzel).</summary>
    public double Tone(double from, double to, double hertz)
    {
        var (a, b) = Span(from, to);
        var k = 2 * Math.Cos(2 * Math.PI * hertz / rate);
        double s1 = 0, s2 = 0;
        for (var i = a; i < b; i++)
        {
            var s0 = samples[i] + (k * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        var power = (s1 * s1) + (s2 * s2) - (k * s1 * s2);
        return b > a ? 2 * Math.Sqrt(Math.Max(0, power)) / (b - a) : 0;
    }

    private (int From, int To) Span(double from, double to)
        => ((int)Math.Clamp(from * rate, 0, samples.Length), (int)Math.Clamp(to * rate, 0, samples.Length));
}
