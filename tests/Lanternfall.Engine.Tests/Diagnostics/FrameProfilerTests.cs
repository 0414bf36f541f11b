/*
 * Runs real frames under the engine loop's profiler and checks what it keeps, what it allocates
 * and what it writes to a trace file. SleepyComponent keeps its Update busy for about 2 ms inside
 * a slice of its own, which gives the tests a nested slice of known length. It leaves a timestamp
 * in the static LastInside, and StampInside turns that into a sample. A test defines the slice
 * first, hands its id to the component, and enables the profiler before the frames it inspects.
 */
using System.Text.Json;

namespace Lanternfall.Engine.Tests.Diagnostics;

/// <summary>The frame profiler over real frames: the ring, nested slices' own time, its cost in allocations and its trace.</summary>
public sealed class FrameProfilerTests : EngineFixture
{
    [Fact]
    public void TheRingKeepsTheLastFramesAndASliceInsideAnotherTakesItsTimeOutOfIt()
    {
        var profiler = EngineLoop.Profiler;
        profiler.Enabled = true;
        var inner = profiler.DefineSlice("Inner");
        // Defining a name a second time gives back the same id.
        Assert.Equal(inner, profiler.DefineSlice("Inner"));
        new SceneObject("Work").AttachComponent<SleepyComponent>().Slice = inner;

        Frames(FrameProfiler.Capacity + 20);
        // Closes the last frame, so that the checks below can count it.
        profiler.EndFrame();

        // Frame(0) is the newest frame and Frame(Capacity - 1) the oldest still kept. After
        // Capacity + 20 frames, numbers 1 to 20 have been overwritten, so the oldest is 21.
        Assert.Equal(FrameProfiler.Capacity, profiler.FrameCount);
        Assert.Equal(FrameProfiler.Capacity + 20, profiler.FramesRecorded);
        Assert.Equal(FrameProfiler.Capacity + 20, profiler.Frame(0).Number);
        Assert.Equal(21, profiler.Frame(FrameProfiler.Capacity - 1).Number);
        var last = profiler.Frame(0);

        // The component sleeps 2 ms inside its own slice within Update; Update keeps only what is left.
        Assert.True(last.SelfMilliseconds(inner) >= 1.9, $"inner {last.SelfMilliseconds(inner)} ms");
        Assert.True(last.SelfMilliseconds(FrameSlices.Update) < last.SelfMilliseconds(inner), $"update {last.SelfMilliseconds(FrameSlices.Update)} ms");
        var events = last.Events.ToArray();
        var update = Assert.Single(events, e => e.Slice == FrameSlices.Update);
        var nested = Assert.Single(events, e => e.Slice == inner);
        Assert.True(nested.Depth == update.Depth + 1 && nested.Begin >= update.Begin && nested.End <= update.End);
        // Events stand in the order in which their slices end, so inner comes before the Update
        // that encloses it.
        Assert.Equal(
            [FrameSlices.Input, inner, FrameSlices.Update, FrameSlices.Routines, FrameSlices.Tweens, FrameSlices.AfterUpdate, FrameSlices.Layout, FrameSlices.Drawing, FrameSlices.EndOfFrame],
            events.Select(e => e.Slice));
    }

    [Fact]
    public void MeasuringFramesAllocatesNothingOnOrOff()
    {
        var profiler = EngineLoop.Profiler;
        new SceneObject("Work").AttachComponent<SleepyComponent>().Slice = profiler.DefineSlice("Inner");
        // These frames pay for first-use costs such as JIT compilation before counting starts. The
        // test has not enabled the profiler yet, but the component still calls Enter and Exit, so
        // their cost when off is measured too.
        Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        profiler.Enabled = true;
        // More frames than the ring holds, so that it has wrapped once and anything created on
        // first use of an entry is not charged to the 50 frames measured next.
        Frames(FrameProfiler.Capacity + 5);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, profiler.Frame(0).AllocatedBytes);
    }

    [Fact]
    public void TheTraceHoldsEveryFrameWithItsSlicesAndSamplesInsideTheSliceTheyFellIn()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lanternfall-trace-{Guid.NewGuid():N}.json");
        try
        {
            var profiler = EngineLoop.Profiler;
            profiler.Enabled = true;
            // Frequency is in ticks per second, so a thousandth of it is an interval of 1 ms.
            profiler.SampleInterval = System.Diagnostics.Stopwatch.Frequency / 1000;
            var inner = profiler.DefineSlice("Inner");
            // Two calls joined by a semicolon. The test later looks for the second one as an event
            // of its own in the trace.
            var stack = profiler.InternStack("main.lua:run:3;main.lua:slow:9");
            new SceneObject("Work").AttachComponent<SleepyComponent>().Slice = inner;
            profiler.Sampler = new StampInside(stack);
            using (var trace = new ChromeTraceWriter(path, "test"))
            {
                profiler.Sink = trace;
                Frames(12);
                profiler.EndFrame();
                // The sink is removed before the writer is disposed, so that no later frame is
                // sent to a closed writer. The file is read only after that disposal.
                profiler.Sink = null;
            }

            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            // In the Chrome trace format, phase X marks a complete event, which carries its start
            // (ts) and its duration (dur) in microseconds.
            var events = json.RootElement.GetProperty("traceEvents").EnumerateArray().Where(e => e.GetProperty("ph").GetString() == "X").ToList();
            Assert.Equal(12, events.Count(e => e.GetProperty("name").GetString() == "Frame"));
            Assert.Equal(12, events.Count(e => e.GetProperty("name").GetString() == "Inner"));
            Assert.Equal(12, events.Count(e => e.GetProperty("name").GetString() == "End of frame"));
            var inners = events.Where(e => e.GetProperty("name").GetString() == "Inner").ToList();
            var slows = events.Where(e => e.GetProperty("name").GetString() == "main.lua:slow:9").ToList();
            Assert.Equal(12, slows.Count);
            // A sample must start and end within one of the Inner events. The margin of 0.001
            // microseconds allows for rounding in the written numbers.
            Assert.All(slows, s => Assert.Contains(inners, i =>
                s.GetProperty("ts").GetDouble() >= i.GetProperty("ts").GetDouble()
                && s.GetProperty("ts").GetDouble() + s.GetProperty("dur").GetDouble() <= i.GetProperty("ts").GetDouble() + i.GetProperty("dur").GetDouble() + 0.001));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class SleepyComponent : Component
    {
        public int Slice { get; set; }

        /// <summary>
        /// Static, so that StampInside can read it without a reference to the component. One sleepy
        /// component at a time is assumed.
        /// </summary>
        public static long LastInside { get; set; }

        protected internal override void Update()
        {
            var profiler = EngineLoop.Profiler;
            profiler.Enter(Slice);
            // A five-hundredth of the tick rate is 2 ms. The loop spins because Thread.Sleep could
            // overrun by the timer's resolution.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (System.Diagnostics.Stopwatch.Frequency / 500);
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(100);
            }

            // Read before Exit, so that the stamp falls inside the slice.
            LastInside = System.Diagnostics.Stopwatch.GetTimestamp();
            profiler.Exit();
        }
    }

    /// <summary>One sample per frame, stamped at the end of the sleepy component's slice (as a sampler's would be).</summary>
    private sealed class StampInside(int stack) : IFrameSampler
    {
        /// <summary>
        /// One tick before the stamp, so the sample begins ahead of the slice's end.
        /// </summary>
        public void Collect(FrameProfiler profiler) => profiler.AddSample(SleepyComponent.LastInside - 1, stack, 1);

        public void Settle()
        {
        }
    }
}
