using System.Globalization;

namespace Lanternfall.Client.Update;

/// <summary>
/// The speed of a download and the time it has left, from the bytes fetched so far across every request at
/// once. The speed is measured over the last two seconds so that a pause between files does not make it jump;
/// the line is made anew at most twice a second, so the screen allocates nothing in the frames between.
/// </summary>
internal sealed class DownloadMeter
{
    /// <summary>How often the line is written again, in seconds.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>How often a sample is kept, in seconds; <see cref="Slots"/> of them span the smoothing time.</summary>
    public const double SampleSeconds = 0.125;

    /// <summary>Samples kept: the speed is measured over the last two seconds.</summary>
    public const int Slots = 16;

    private readonly double[] times = new double[Slots];
    private readonly long[] bytes = new long[Slots];
    private int count;
    private int newest = -1;
    private double shownAt = double.NegativeInfinity;

    /// <summary>Bytes per second over the samples kept; 0 before two samples.</summary>
    public double BytesPerSecond { get; private set; }

    /// <summary>The line shown beside the count: "2.4 MB/s  剩余 0:12" (the time left from the shell's text table); empty until bytes have come.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Starts over: a new download, or the same one after a pause (a popup) that says nothing of its speed.</summary>
    public void Reset()
    {
        count = 0;
        newest = -1;
        BytesPerSecond = 0;
        shownAt = double.NegativeInfinity;
        Text = string.Empty;
    }

    /// <summary>Takes the bytes fetched so far at <paramref name="now"/> seconds; true when <see cref="Text"/> changed.</summary>
    public bool Sample(double now, long fetched, long remaining)
    {
        if (count > 0 && now - times[newest] < SampleSeconds)
        {
            return false;
        }

        newest = (newest + 1) % Slots;
        times[newest] = now;
        bytes[newest] = fetched;
        count = Math.Min(count + 1, Slots);
        if (count < 2)
        {
            return false;
        }

        var oldest = (newest - count + 1 + Slots) % Slots;
        BytesPerSecond = Math.Max(0, bytes[newest] - bytes[oldest]) / (times[newest] - times[oldest]);
        if (BytesPerSecond <= 0 || now - shownAt < RefreshSeconds)
        {
            return false;
        }

        shownAt = now;
        Text = Format(BytesPerSecond, remaining);
        return true;
    }

    /// <summary>The speed in KB/s or MB/s and the time left as minutes and seconds (hours past an hour).</summary>
    public static string Format(double bytesPerSecond, long remaining)
    {
        var speedText = bytesPerSecond >= 1024 * 1024
            ? (bytesPerSecond / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MB/s"
            : (bytesPerSecond / 1024).ToString("0", CultureInfo.InvariantCulture) + " KB/s";
        if (bytesPerSecond < 1)
        {
            return speedText;
        }

        var seconds = (long)Math.Ceiling(Math.Max(0, remaining) / bytesPerSecond);
        var left = seconds >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:D2}:{seconds % 60:D2}")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:D2}");
        return speedText + "  " + string.Format(CultureInfo.InvariantCulture, ShellTexts.Current.TimeLeft, left);
    }
}
