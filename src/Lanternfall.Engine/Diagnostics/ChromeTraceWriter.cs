/*
 * Streams profiler frames to a file as one JSON object whose event array stays open between calls.
 * The constructor opens the file and that array and names the process and thread, each FrameClosed
 * call appends one frame's events, and Dispose closes the array and object. Times are written
 * relative to the first frame's start. Slice names and sampled stacks are encoded once and then
 * looked up by the profiler's own indexes, so a writer has to stay with one profiler for its whole
 * life.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Lanternfall.Engine;

/// <summary>
/// Writes a run's frames as Chrome trace event JSON (Perfetto and chrome://tracing open it): each frame a
/// slice, its measured slices inside it, the sampler's stacks as slices below the slice each sample fell in, and
/// the bytes allocated and the draw calls as counters. Frames are written as they close, so the file holds the
/// whole run; <see cref="Dispose"/> ends the JSON.
/// </summary>
public sealed class ChromeTraceWriter : IFrameProfileSink, IDisposable
{
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText Cat = JsonEncodedText.Encode("cat");
    private static readonly JsonEncodedText Ph = JsonEncodedText.Encode("ph");
    private static readonly JsonEncodedText Ts = JsonEncodedText.Encode("ts");
    private static readonly JsonEncodedText Dur = JsonEncodedText.Encode("dur");
    private static readonly JsonEncodedText Pid = JsonEncodedText.Encode("pid");
    private static readonly JsonEncodedText Tid = JsonEncodedText.Encode("tid");
    private static readonly JsonEncodedText Args = JsonEncodedText.Encode("args");
    private static readonly JsonEncodedText Complete = JsonEncodedText.Encode("X");
    private static readonly JsonEncodedText Counter = JsonEncodedText.Encode("C");
    private static readonly JsonEncodedText FrameName = JsonEncodedText.Encode("Frame");
    private static readonly JsonEncodedText FrameCat = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText PhaseCat = JsonEncodedText.Encode("phase");
    private static readonly JsonEncodedText SampleCat = JsonEncodedText.Encode("sample");
    private static readonly JsonEncodedText FrameArg = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText BytesArg = JsonEncodedText.Encode("bytes");
    private static readonly JsonEncodedText DrawsArg = JsonEncodedText.Encode("draws");
    private static readonly JsonEncodedText Allocated = JsonEncodedText.Encode("Allocated bytes");
    private static readonly JsonEncodedText DrawCalls = JsonEncodedText.Encode("Draw calls");

    private readonly Stream stream;
    private readonly Utf8JsonWriter json;
    /// <summary>
    /// Both caches are filled in index order without gaps, so a position in the list equals the
    /// profiler's slice or stack number.
    /// </summary>
    private readonly List<JsonEncodedText> sliceNames = [];
    private readonly List<JsonEncodedText[]> stackFrames = [];
    /// <summary>
    /// Begin of the first frame in ticks; negative means that no frame has arrived yet.
    /// </summary>
    private long origin = -1;
    private bool disposed;

    public ChromeTraceWriter(string path, string processName)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // With validation skipped, a missing or extra end call raises no error and just yields
        // broken JSON, so each start must be paired by hand.
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
        json.WriteStartObject();
        json.WriteString("displayTimeUnit", "ms");
        json.WritePropertyName("traceEvents");
        json.WriteStartArray();
        Metadata("process_name", 0, processName);
        // The thread number must match the one Slice writes, or the name lands on another track.
        Metadata("thread_name", 1, "Main thread");
    }

    public string Path => ((FileStream)stream).Name;

    public void FrameClosed(FrameProfiler profiler, FrameRecord frame, ReadOnlySpan<StackSample> samples)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (origin < 0)
        {
            origin = frame.Begin;
        }

        // Slices can be registered between frames; the missing names are added before the events
        // below index into the list.
        while (sliceNames.Count < profiler.SliceCount)
        {
            sliceNames.Add(JsonEncodedText.Encode(profiler.SliceName(sliceNames.Count)));
        }

        // Slice leaves its object open, so the arguments go inside it; the first end call below
        // closes the arguments, the second the event.
        Slice(FrameName, FrameCat, frame.Begin, frame.End);
        json.WritePropertyName(Args);
        json.WriteStartObject();
        json.WriteNumber(FrameArg, frame.Number);
        json.WriteNumber(BytesArg, frame.AllocatedBytes);
        json.WriteNumber(DrawsArg, frame.DrawCalls);
        json.WriteEndObject();
        json.WriteEndObject();
        CounterEvent(Allocated, BytesArg, frame.Begin, frame.AllocatedBytes);
        CounterEvent(DrawCalls, DrawsArg, frame.Begin, frame.DrawCalls);

        var events = frame.Events;
        foreach (var e in events)
        {
            Slice(sliceNames[e.Slice], PhaseCat, e.Begin, e.End);
            json.WriteEndObject();
        }

        foreach (var sample in samples)
        {
            WriteSample(profiler, frame, events, sample);
        }

        // The JSON writer holds its output in memory until flushed. The check comes once per
        // frame, so a large frame may go well past 32768 bytes before it is written out.
        if (json.BytesPending > 1 << 15)
        {
            json.Flush();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the closing writes so that a second call cannot end the JSON twice.
        disposed = true;
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        json.Dispose();
        stream.Dispose();
    }

    private void WriteSample(FrameProfiler profiler, FrameRecord frame, ReadOnlySpan<SliceEvent> events, StackSample sample)
    {
        // The sample stands for the interval before it; it is drawn inside the innermost slice it fell in,
        // cut to that slice, so the viewer nests it there.
        var begin = frame.Begin;
        var end = frame.End;
        // Starts below depth 0 so that an outermost slice already beats the whole frame; at equal
        // depth the earlier event is kept.
        var depth = -1;
        foreach (var e in events)
        {
            if (e.Begin <= sample.Timestamp && sample.Timestamp <= e.End && e.Depth > depth)
            {
                begin = e.Begin;
                end = e.End;
                depth = e.Depth;
            }
        }

        var to = Math.Clamp(sample.Timestamp, begin, end);
        // Reaches back one interval per unit of weight. In a slice from 1000 to 2000, a sample at
        // 1500 with interval 200 and weight 3 would start at 900, and is cut to 1000.
        var from = Math.Clamp(sample.Timestamp - Math.Max(profiler.SampleInterval, 1) * sample.Weight, begin, to);
        // A sample exactly at its slice's start has no width left and is dropped.
        if (to <= from)
        {
            return;
        }

        var frames = StackFrames(profiler, sample.Stack);
        // Each level is narrowed on both sides so that it nests in the one before. A width of 500
        // gives an inset of 2, so the third level loses 4 ticks per side and level 125 has no
        // width, which ends the loop. Below 200 ticks the inset is 0 and the levels share the same
        // bounds.
        var inset = Math.Max((to - from) / 200, 0);
        for (var i = 0; i < frames.Length; i++)
        {
            var a = from + (inset * i);
            var b = to - (inset * i);
            if (b <= a)
            {
                break;
            }

            Slice(frames[i], SampleCat, a, b);
            json.WriteEndObject();
        }
    }

    private JsonEncodedText[] StackFrames(FrameProfiler profiler, int stack)
    {
        // Encodes every stack up to the requested one, not just that one, to keep positions equal
        // to stack numbers. The text's first part becomes the outermost slice.
        while (stackFrames.Count <= stack)
        {
            var parts = profiler.StackText(stackFrames.Count).Split(';');
            var encoded = new JsonEncodedText[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                encoded[i] = JsonEncodedText.Encode(parts[i]);
            }

            stackFrames.Add(encoded);
        }

        return stackFrames[stack];
    }

    /// <summary>Starts a complete event; the caller may add arguments and ends the object.</summary>
    private void Slice(JsonEncodedText name, JsonEncodedText cat, long begin, long end)
    {
        json.WriteStartObject();
        json.WriteString(Name, name);
        json.WriteString(Cat, cat);
        json.WriteString(Ph, Complete);
        json.WriteNumber(Ts, Micro(begin - origin));
        json.WriteNumber(Dur, Micro(end - begin));
        json.WriteNumber(Pid, 0);
        json.WriteNumber(Tid, 1);
    }

    /// <summary>
    /// Unlike Slice, this writes a finished event, with the value stored under the given argument
    /// name.
    /// </summary>
    private void CounterEvent(JsonEncodedText name, JsonEncodedText arg, long at, long value)
    {
        json.WriteStartObject();
        json.WriteString(Name, name);
        json.WriteString(Ph, Counter);
        json.WriteNumber(Ts, Micro(at - origin));
        json.WriteNumber(Pid, 0);
        json.WritePropertyName(Args);
        json.WriteStartObject();
        json.WriteNumber(arg, value);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void Metadata(string kind, int tid, string value)
    {
        json.WriteStartObject();
        json.WriteString("name", kind);
        json.WriteString("ph", "M");
        json.WriteNumber("pid", 0);
        json.WriteNumber("tid", tid);
        json.WritePropertyName("args");
        json.WriteStartObject();
        json.WriteString("name", value);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// Multiplying as double first avoids integer overflow and keeps fractions: at 10,000,000 ticks
    /// per second, 12345 ticks become 1234.5 microseconds. Three decimals keep whole nanoseconds.
    /// </summary>
    private static double Micro(long ticks) => Math.Round(ticks * 1_000_000.0 / Stopwatch.Frequency, 3);
}
