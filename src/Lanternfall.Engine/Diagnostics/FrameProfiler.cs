using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// Splits each frame's time into slices (the engine's phases and any a host or system defines), with the bytes
/// the main thread allocated and the draw calls, and keeps the last <see cref="Capacity"/> frames in a ring
/// that is allocated once. Off (the default) every mark is one test of a flag. A sampler (the Lua profiler)
/// adds its samples as interned stacks; a <see cref="Sink"/> sees every frame as it closes, so a trace can hold
/// the whole run though the ring holds only its end.
/// <para>
/// A frame runs from one <see cref="BeginFrame"/> to the next, so what the host does after the engine's tick
/// (showing the frame) belongs to the frame it shows. Main thread only.
/// </para>
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>Frames kept in the ring.</summary>
    public const int Capacity = 300;

    /// <summary>Slices that can be defined, the engine's included.</summary>
    public const int MaxSlices = 16;

    /// <summary>Slices recorded one by one per frame; more still count in the frame's totals.</summary>
    public const int MaxEventsPerFrame = 64;

    private const int MaxDepth = 16;

    private readonly string[] names = new string[MaxSlices];
    private readonly long[] numbers = new long[Capacity];
    private readonly long[] begins = new long[Capacity];
    private readonly long[] ends = new long[Capacity];
    private readonly long[] bytes = new long[Capacity];
    private readonly int[] drawCalls = new int[Capacity];
    private readonly long[] self = new long[Capacity * MaxSlices];
    private readonly SliceEvent[] events = new SliceEvent[Capacity * MaxEventsPerFrame];
    private readonly int[] eventCounts = new int[Capacity];
    private readonly int[] openSlice = new int[MaxDepth];
    private readonly long[] openBegin = new long[MaxDepth];
    private readonly long[] openChildren = new long[MaxDepth];
    private readonly Dictionary<string, int> stackIds = new(StringComparer.Ordinal);
    private readonly List<string> stacks = [];
    private readonly List<long> stackWeights = [];
    private readonly List<int> stackLeaves = [];
    private readonly Dictionary<string, int> leafIds = new(StringComparer.Ordinal);
    private readonly List<string> leaves = [];
    private readonly List<long> leafWeights = [];
    private StackSample[] pendingSamples = new StackSample[256];
    private int pendingCount;
    private int sliceCount;
    private int depth;
    private int slot = -1;
    private long recorded;
    private long allocatedAtBegin;
    private bool frameOpen;
    private bool enabled;

    public FrameProfiler()
    {
        for (var i = 0; i < FrameSlices.EngineCount; i++)
        {
            names[i] = FrameSlices.Names[i];
        }

        sliceCount = FrameSlices.EngineCount;
    }

    /// <summary>Whether frames are measured; turning it off closes the frame that is open.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (!value && frameOpen)
            {
                CloseFrame();
            }

            enabled = value;
        }
    }

    /// <summary>Whether the window draws the profile over the game (a development key toggles it).</summary>
    public bool OverlayShown { get; set; }

    /// <summary>Sees every frame as it closes (a trace file); null for none.</summary>
    public IFrameProfileSink? Sink { get; set; }

    /// <summary>Adds its samples as each frame closes (the Lua profiler); null for none.</summary>
    public IFrameSampler? Sampler { get; set; }

    /// <summary>How long one sample of the sampler stands for, in stopwatch ticks (0 without a sampler).</summary>
    public long SampleInterval { get; set; }

    /// <summary>Frames in the ring, up to <see cref="Capacity"/>.</summary>
    public int FrameCount => (int)Math.Min(recorded, frameOpen ? Capacity - 1 : Capacity);

    /// <summary>Frames closed since the run began.</summary>
    public long FramesRecorded => recorded;

    public int SliceCount => sliceCount;

    /// <summary>Stacks the sampler has reported, by their number.</summary>
    public int StackCount => stacks.Count;

    /// <summary>Samples the sampler has reported, all stacks together.</summary>
    public long SampleTotal { get; private set; }

    public string SliceName(int slice) => names[slice];

    /// <summary>The number of the slice of that name, defining it when it is new.</summary>
    public int DefineSlice(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (var i = 0; i < sliceCount; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        if (sliceCount == MaxSlices)
        {
            throw new InvalidOperationException($"A frame profile holds at most {MaxSlices} slices; '{name}' is one too many.");
        }

        names[sliceCount] = name;
        return sliceCount++;
    }

    /// <summary>Closes the frame before (its record goes to the ring and the sink) and opens the next.</summary>
    public void BeginFrame()
    {
        if (!enabled)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (frameOpen)
        {
            CloseFrame(now);
        }

        slot = (slot + 1) % Capacity;
        numbers[slot] = recorded + 1;
        begins[slot] = now;
        ends[slot] = now;
        bytes[slot] = 0;
        drawCalls[slot] = 0;
        eventCounts[slot] = 0;
        Array.Clear(self, slot * MaxSlices, MaxSlices);
        allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
        depth = 0;
        frameOpen = true;
    }

    /// <summary>Closes the open frame (at the end of the run) so that it is recorded.</summary>
    public void EndFrame()
    {
        if (frameOpen)
        {
            CloseFrame();
        }
    }

    /// <summary>Opens a slice inside the ones open; close it with <see cref="Exit"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enter(int slice)
    {
        // Off, a mark is this test alone, inlined into the frame loop.
        if (frameOpen)
        {
            Open(slice);
        }
    }

    /// <summary>Closes the slice opened last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Exit()
    {
        if (frameOpen)
        {
            Close();
        }
    }

    private void Open(int slice)
    {
        if (depth < MaxDepth)
        {
            openSlice[depth] = slice;
            openBegin[depth] = Stopwatch.GetTimestamp();
            openChildren[depth] = 0;
        }

        depth++;
    }

    private void Close()
    {
        if (depth == 0)
        {
            return;
        }

        depth--;
        if (depth >= MaxDepth)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var slice = openSlice[depth];
        var length = now - openBegin[depth];
        self[(slot * MaxSlices) + slice] += length - openChildren[depth];
        if (depth > 0 && depth - 1 < MaxDepth)
        {
            openChildren[depth - 1] += length;
        }

        var count = eventCounts[slot];
        if (count < MaxEventsPerFrame)
        {
            events[(slot * MaxEventsPerFrame) + count] = new SliceEvent(slice, depth, openBegin[depth], now);
            eventCounts[slot] = count + 1;
        }
    }

    public void AddDrawCalls(int count)
    {
        if (frameOpen)
        {
            drawCalls[slot] += count;
        }
    }

    /// <summary>
    /// The number of a sampled stack, its frames outermost first and separated by ';'. Its own time counts for
    /// <paramref name="function"/> (default: the last frame) among the top functions.
    /// </summary>
    public int InternStack(string folded, string? function = null)
    {
        ArgumentNullException.ThrowIfNull(folded);
        if (stackIds.TryGetValue(folded, out var id))
        {
            return id;
        }

        id = stacks.Count;
        stacks.Add(folded);
        stackWeights.Add(0);
        var cut = folded.LastIndexOf(';');
        var leaf = function ?? (cut < 0 ? folded : folded[(cut + 1)..]);
        if (!leafIds.TryGetValue(leaf, out var leafId))
        {
            leafId = leaves.Count;
            leafIds.Add(leaf, leafId);
            leaves.Add(leaf);
            leafWeights.Add(0);
        }

        stackLeaves.Add(leafId);
        stackIds.Add(folded, id);
        return id;
    }

    public string StackText(int stack) => stacks[stack];

    public long StackWeight(int stack) => stackWeights[stack];

    /// <summary>Adds a sample of an interned stack; it goes to the sink with the frame that is open.</summary>
    public void AddSample(long timestamp, int stack, int weight)
    {
        stackWeights[stack] += weight;
        leafWeights[stackLeaves[stack]] += weight;
        SampleTotal += weight;
        if (!frameOpen || Sink is null)
        {
            return;
        }

        if (pendingCount == pendingSamples.Length)
        {
            Array.Resize(ref pendingSamples, pendingSamples.Length * 2);
        }

        pendingSamples[pendingCount++] = new StackSample(timestamp, stack, weight);
    }

    /// <summary>
    /// Fills <paramref name="names"/> and <paramref name="weights"/> with the functions most often on top of the
    /// sampled stacks (their own time), heaviest first, and returns how many it filled.
    /// </summary>
    public int TopFunctions(Span<string?> names, Span<long> weights)
    {
        var n = Math.Min(names.Length, weights.Length);
        var filled = 0;
        for (var i = 0; i < leaves.Count; i++)
        {
            var w = leafWeights[i];
            if (w <= 0 || (filled == n && (n == 0 || weights[n - 1] >= w)))
            {
                continue;
            }

            // Insertion into the sorted top list; the lightest falls off the end when it is full.
            var at = filled < n ? filled++ : n - 1;
            while (at > 0 && weights[at - 1] < w)
            {
                weights[at] = weights[at - 1];
                names[at] = names[at - 1];
                at--;
            }

            weights[at] = w;
            names[at] = leaves[i];
        }

        return filled;
    }

    /// <summary>Writes every sampled stack with its count, one "frame;frame;frame count" line each (the flame graph tools' format).</summary>
    public void WriteFoldedStacks(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        for (var i = 0; i < stacks.Count; i++)
        {
            if (stackWeights[i] > 0)
            {
                writer.Write(stacks[i]);
                writer.Write(' ');
                writer.Write(stackWeights[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
                writer.Write('\n');
            }
        }
    }

    /// <summary>Forgets the samples (the stacks stay interned).</summary>
    public void ClearSamples()
    {
        for (var i = 0; i < stackWeights.Count; i++)
        {
            stackWeights[i] = 0;
        }

        for (var i = 0; i < leafWeights.Count; i++)
        {
            leafWeights[i] = 0;
        }

        SampleTotal = 0;
        pendingCount = 0;
    }

    /// <summary>A recorded frame: 0 the last one closed, 1 the one before, up to <see cref="FrameCount"/> - 1.</summary>
    public FrameRecord Frame(int age)
    {
        if ((uint)age >= (uint)FrameCount)
        {
            throw new ArgumentOutOfRangeException(nameof(age), age, $"The ring holds {FrameCount} frames.");
        }

        // While a frame is open the slot holds it; the closed ones are behind it.
        var last = frameOpen ? slot - 1 : slot;
        return new FrameRecord(this, (((last - age) % Capacity) + Capacity) % Capacity);
    }

    internal long NumberAt(int s) => numbers[s];

    internal long BeginAt(int s) => begins[s];

    internal long EndAt(int s) => ends[s];

    internal long BytesAt(int s) => bytes[s];

    internal int DrawCallsAt(int s) => drawCalls[s];

    internal long SelfAt(int s, int slice) => self[(s * MaxSlices) + slice];

    internal ReadOnlySpan<SliceEvent> EventsAt(int s) => events.AsSpan(s * MaxEventsPerFrame, eventCounts[s]);

    private void CloseFrame() => CloseFrame(Stopwatch.GetTimestamp());

    private void CloseFrame(long now)
    {
        // Slices left open (a callback that threw past its mark) end with the frame.
        while (depth > 0)
        {
            Close();
        }

        ends[slot] = now;
        bytes[slot] = GC.GetAllocatedBytesForCurrentThread() - allocatedAtBegin;
        Sampler?.Collect(this);
        frameOpen = false;
        recorded++;
        Sink?.FrameClosed(this, new FrameRecord(this, slot), pendingSamples.AsSpan(0, pendingCount));
        pendingCount = 0;
    }
}
