using System.Diagnostics;
using System.Globalization;
using Lanternfall.Engine;

namespace Lanternfall.Desktop;

/// <summary>
/// Frame figures for benchmarks, logged once per period: frames per second, the mean time of a frame's work
/// on the main thread (input, scripts, layout, drawing and presenting), and the managed bytes allocated per
/// frame. Off (period 0) it costs two comparisons a frame.
/// </summary>
internal sealed class FrameStats(double periodSeconds)
{
    private readonly long period = periodSeconds > 0 ? (long)(periodSeconds * Stopwatch.Frequency) : 0;
    private long windowStart;
    private long frameStart;
    private long busy;
    private long allocatedAtStart;
    private int frames;

    public void Begin()
    {
        if (period == 0)
        {
            return;
        }

        frameStart = Stopwatch.GetTimestamp();
        if (windowStart == 0)
        {
            windowStart = frameStart;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public void End()
    {
        if (period == 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        busy += now - frameStart;
        frames++;
        if (now - windowStart < period)
        {
            return;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var seconds = (double)(now - windowStart) / Stopwatch.Frequency;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"frame stats: {frames} frames, {frames / seconds:F1} fps, {busy * 1000.0 / Stopwatch.Frequency / frames:F3} ms per frame, {(double)allocated / frames:F0} bytes allocated per frame"));
        windowStart = 0;
        busy = 0;
        frames = 0;
    }
}
