namespace Lanternfall.Engine;

/// <summary>A recorded frame of a <see cref="FrameProfiler"/>'s ring; valid until the ring comes round to it again.</summary>
public readonly struct FrameRecord
{
    private readonly FrameProfiler profiler;
    private readonly int slot;

    internal FrameRecord(FrameProfiler profiler, int slot)
    {
        this.profiler = profiler;
        this.slot = slot;
    }

    /// <summary>The frame's number in the run, from 1.</summary>
    public long Number => profiler.NumberAt(slot);

    /// <summary>When the frame began and ended, in stopwatch ticks.</summary>
    public long Begin => profiler.BeginAt(slot);

    public long End => profiler.EndAt(slot);

    public double Milliseconds => (End - Begin) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated during the frame.</summary>
    public long AllocatedBytes => profiler.BytesAt(slot);

    public int DrawCalls => profiler.DrawCallsAt(slot);

    /// <summary>The slices in the order they ended, inner ones before the ones around them.</summary>
    public ReadOnlySpan<SliceEvent> Events => profiler.EventsAt(slot);

    /// <summary>Time spent in a slice and not in a slice inside it, in stopwatch ticks.</summary>
    public long SelfTicks(int slice) => profiler.SelfAt(slot, slice);

    public double SelfMilliseconds(int slice) => SelfTicks(slice) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}
