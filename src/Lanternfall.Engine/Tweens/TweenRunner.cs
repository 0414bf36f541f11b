using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// Makes motions, keeps the ones that play, and advances them once per frame. Motions come from pools and go
/// back to them when they complete or are killed, so a steady stream of motions allocates nothing once the
/// pools have grown. Everything here runs on the main thread.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>
    /// How many generations of motions one pass starts: those playing when it begins, those their callbacks
    /// make, those made by these, and so on. Later generations start in the next frame.
    /// </summary>
    public const int MaxGenerationsPerPass = 8;

    // The motions the runner drives, by slot, and beside each slot the lane of a glide in mid-run (see
    // GlideLane); both arrays grow together and are compacted together after a pass.
    private Motion?[] playing = new Motion?[256];
    private GlideLane[] lanes = NewLanes(256);
    private int count;
    private readonly Stack<Glide> glides = new(256);
    private readonly Stack<Timeline> timelines = new(32);
    // Slots in playing of glides whose step call waits for the end of the pass. Slots stay put during a pass
    // (the arrays are compacted only after it) and are never reused in it, so a slot still holding a playing
    // motion holds the same use of it.
    private int[] deferred = new int[256];
    private int deferredCount;
    private int holes;
    private int nextId;
    private int passDepth;

    /// <summary>The ease of every new glide unless it sets its own: <see cref="EaseCurve.QuadOut"/>.</summary>
    public EaseCurve DefaultEase { get; set; } = EaseCurve.QuadOut;

    /// <summary>Scramble characters are drawn from this; fixed seed, so runs repeat.</summary>
    internal Random Random { get; } = new(7);

    /// <summary>Motions the runner drives itself (timeline steps are not counted), completed-and-kept ones included.</summary>
    public int ActiveCount => count - holes;

    public Glide AnimatePosition(Placement placement, Vector3 to, float duration)
        => Make(GlideKind.Position, Required(placement), new Vector4(to, 0f), duration);

    public Glide AnimatePositionInParent(Placement placement, Vector3 to, float duration)
        => Make(GlideKind.PositionInParent, Required(placement), new Vector4(to, 0f), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="to"/> (degrees).</summary>
    public Glide AnimateRotation(Placement placement, Vector3 to, float duration, TurnMode mode = TurnMode.Shortest)
    {
        var g = Make(GlideKind.Rotation, Required(placement), new Vector4(to, 0f), duration);
        g.SetTurn(mode);
        return g;
    }

    public Glide AnimateRotationInParent(Placement placement, Vector3 to, float duration, TurnMode mode = TurnMode.Shortest)
    {
        var g = Make(GlideKind.RotationInParent, Required(placement), new Vector4(to, 0f), duration);
        g.SetTurn(mode);
        return g;
    }

    public Glide AnimateScale(Placement placement, Vector3 to, float duration)
        => Make(GlideKind.Scale, Required(placement), new Vector4(to, 0f), duration);

    public Glide AnimateAnchorOffset(UIRect rect, Vector2 to, float duration)
        => Make(GlideKind.AnchorOffset, Required(rect), new Vector4(to, 0f, 0f), duration);

    public Glide AnimateExtent(UIRect rect, Vector2 to, float duration)
        => Make(GlideKind.Extent, Required(rect), new Vector4(to, 0f, 0f), duration);

    /// <summary>The visual's whole colour (an image's or a text's).</summary>
    public Glide AnimateColor(Visual visual, Color to, float duration)
        => Make(GlideKind.Color, Required(visual), Glide.ColorVector(to), duration);

    /// <summary>The visual's alpha only; its colour stays.</summary>
    public Glide AnimateAlpha(Visual visual, float to, float duration)
        => Make(GlideKind.Alpha, Required(visual), new Vector4(to, 0f, 0f, 0f), duration);

    public Glide AnimateGroupAlpha(UIGroup group, float to, float duration)
        => Make(GlideKind.GroupAlpha, Required(group), new Vector4(to, 0f, 0f, 0f), duration);

    public Glide AnimateSliderValue(Slider slider, float to, float duration)
        => Make(GlideKind.SliderValue, Required(slider), new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>
    /// Reveals <paramref name="to"/> on <paramref name="text"/> from the left; characters not yet revealed
    /// show characters drawn from <paramref name="scramble"/> (none when it is empty). With
    /// <paramref name="keepTags"/> markup tags are kept whole and not counted as characters.
    /// </summary>
    public Glide AnimateText(Text text, string to, float duration, bool keepTags = true, string scramble = "")
    {
        var g = Make(GlideKind.Text, Required(text), Vector4.Zero, duration);
        g.SetStart(Vector4.Zero);
        g.SetText(to ?? string.Empty, keepTags, scramble ?? string.Empty);
        return g;
    }

    /// <summary>A number read through <paramref name="get"/> when the glide starts, and written through <paramref name="set"/>.</summary>
    public Glide AnimateNumber(Func<float> get, Action<float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var g = Make(GlideKind.Number, null, new Vector4(to, 0f, 0f, 0f), duration);
        g.SetAccess(get, set);
        return g;
    }

    /// <summary>A number held by the glide (<see cref="Glide.Value"/>); a step callback reads it.</summary>
    public Glide AnimateValue(float from, float to, float duration)
    {
        var g = Make(GlideKind.Value, null, new Vector4(to, 0f, 0f, 0f), duration);
        g.SetStart(new Vector4(from, 0f, 0f, 0f));
        return g;
    }

    /// <summary>An empty timeline; it starts playing at once and ends when its last step does.</summary>
    public Timeline CreateTimeline()
    {
        var t = timelines.Count > 0 ? timelines.Pop() : new Timeline();
        t.Prepare(this, ++nextId, EaseCurve.Linear);
        t.Recompute();
        Track(t);
        return t;
    }

    /// <summary>Advances every playing motion: by <paramref name="scaledDelta"/>, or by <paramref name="unscaledDelta"/> for those on real time.</summary>
    public void Advance(float scaledDelta, float unscaledDelta)
    {
        passDepth++;
        try
        {
            AdvanceAll(Time.FrameCount, scaledDelta, unscaledDelta);
        }
        finally
        {
            passDepth--;
        }

        if (passDepth == 0)
        {
            Compact();
        }
    }

    /// <summary>Kills every motion without completing any (no done calls), timelines with their steps.</summary>
    public void KillAll()
    {
        for (var i = 0; i < count; i++)
        {
            if (playing[i] is { } m)
            {
                Release(m);
            }
        }

        if (passDepth == 0)
        {
            Compact();
        }
    }

    /// <summary>Releases a motion back to its pool. Killing calls it; so does completion with automatic release.</summary>
    internal void Release(Motion m)
    {
        if (m.State == MotionState.Released)
        {
            return;
        }

        m.LeaveLane();
        if (Drives(m))
        {
            playing[m.Slot] = null;
            holes++;
        }

        m.Clear(++nextId);
        if (m.KeptFromPool)
        {
            return;
        }

        if (m is Glide g)
        {
            glides.Push(g);
        }
        else if (m is Timeline t)
        {
            timelines.Push(t);
        }
    }

    /// <summary>Stops driving a motion that a timeline takes over.</summary>
    internal void Detach(Motion m)
    {
        m.LeaveLane();
        if (Drives(m))
        {
            playing[m.Slot] = null;
            holes++;
        }

        m.Slot = -1;
        if (passDepth == 0)
        {
            Compact();
        }
    }

    // No exception handling in here: callbacks and the writes that can run outside code guard themselves.
    // Step callbacks of glides in mid-run wait until the pass over the list is done and then run in one go:
    // each glide still sees its own calls in order, and a long run of calls into Lua runs much faster
    // without the stepping of other glides between them.
    private void AdvanceAll(int frame, float scaledDelta, float unscaledDelta)
    {
        var i = 0;
        // Motions made by callbacks during the pass join the end of the list and start in this pass, so a
        // chain of motions shows each start at once. A generation is what the previous one made; past
        // MaxGenerationsPerPass the rest waits for the next frame, so a callback that keeps making motions
        // that end at once (a zero-length glide starting itself again) can never keep the frame from ending.
        var generationEnd = count;
        var generation = 0;
        double scaled = scaledDelta;
        double unscaled = unscaledDelta;
        while (true)
        {
            while (true)
            {
                for (; i < generationEnd; i++)
                {
                    // Most frames of most glides are neither a start nor an end: their lane holds, and the
                    // frame is the step alone. The lanes are read afresh each time, as outside code run by a
                    // write may have made motions and so grown the arrays.
                    ref var lane = ref lanes[i];
                    var next = lane.Clock + (lane.RawTime ? unscaled : scaled);
                    if (lane.Holds(next))
                    {
                        var callsBack = lane.HasStep;
                        lane.Step(next);
                        if (callsBack)
                        {
                            Defer(i);
                        }

                        continue;
                    }

                    if (playing[i] is { } m)
                    {
                        SeekGenerally(m, frame, scaledDelta, unscaledDelta);
                    }
                }

                if (i == count || ++generation >= MaxGenerationsPerPass)
                {
                    break;
                }

                generationEnd = count;
            }

            if (deferredCount == 0)
            {
                return;
            }

            RunDeferred();
            if (generation >= MaxGenerationsPerPass)
            {
                return;
            }
        }
    }

    /// <summary>
    /// The general way for one motion in the pass: a start, an end, a delay, a pause, a lost target, a
    /// timeline, or a glide whose lane did not hold. Kept out of the pass's loop, which stays small.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SeekGenerally(Motion m, int frame, float scaledDelta, float unscaledDelta)
    {
        m.LeaveLane();
        if (m.State != MotionState.Playing || m.IsPaused)
        {
            return;
        }

        if (m.TargetLost)
        {
            Release(m);
            return;
        }

        // A motion made during this frame shows its start now and takes time from the next frame on.
        var fresh = m.StartFrame == frame;
        if (!fresh)
        {
            m.Clock += m.UsesUnscaledTime ? unscaledDelta : scaledDelta;
        }

        if (!m.Seek(m.Clock) || m.State != MotionState.Playing)
        {
            if (m.State == MotionState.Playing && m.TargetLost)
            {
                Release(m);
            }
            else if (!fresh && m is Glide g)
            {
                TryJoinLane(g);
            }

            return;
        }

        if (m.AutoRelease)
        {
            Release(m);
        }
        else
        {
            m.State = MotionState.Completed;
        }
    }

    private void Defer(int slot)
    {
        if (deferredCount == deferred.Length)
        {
            Array.Resize(ref deferred, deferred.Length * 2);
        }

        deferred[deferredCount++] = slot;
    }

    private void RunDeferred()
    {
        // Callbacks may kill or make motions; a killed one's later calls are skipped, and made ones are stepped
        // by the next round of the pass.
        var count = deferredCount;
        deferredCount = 0;
        var list = deferred;
        IGroupedMotionCallback? open = null;
        object? openGroup = null;
        try
        {
            for (var k = 0; k < count; k++)
            {
                var m = playing[list[k]];
                if (m is null || m.State != MotionState.Playing || m.StepCallback is not { } callback)
                {
                    continue;
                }

                var group = m.StepGroup;
                if (!ReferenceEquals(group, openGroup))
                {
                    open?.CloseGroup();
                    open = null;
                    openGroup = group;
                    if (group is not null)
                    {
                        open = (IGroupedMotionCallback)callback;
                        open.OpenGroup();
                    }
                }

                // As every callback: a failing one is logged, and the motion and every other one carry on.
                try
                {
                    callback.Run(m);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            open?.CloseGroup();
        }
    }

    private Glide Make(GlideKind kind, EngineObject? target, Vector4 to, float duration)
    {
        var g = glides.Count > 0 ? glides.Pop() : new Glide();
        g.Prepare(this, ++nextId, DefaultEase);
        g.Setup(kind, target, to, duration);
        Track(g);
        return g;
    }

    private void Track(Motion m)
    {
        if (count == playing.Length)
        {
            Array.Resize(ref playing, count * 2);
            var grown = NewLanes(count * 2);
            Array.Copy(lanes, grown, count);
            lanes = grown;
        }

        m.StartFrame = Time.FrameCount;
        m.Slot = count;
        playing[count++] = m;
    }

    private static GlideLane[] NewLanes(int length)
    {
        var made = new GlideLane[length];
        for (var i = 0; i < made.Length; i++)
        {
            made[i].Until = double.NegativeInfinity;
        }

        return made;
    }

    private bool Drives(Motion m) => m.Slot >= 0 && m.Slot < count && ReferenceEquals(playing[m.Slot], m);

    /// <summary>Puts a glide that the runner drives into its lane when it plays in mid-run (see <see cref="Motion.LaneUntil"/>).</summary>
    private void TryJoinLane(Glide g)
    {
        var until = g.LaneUntil();
        if (!g.FitsLane || until == double.NegativeInfinity || !Drives(g))
        {
            return;
        }

        ref var lane = ref lanes[g.Slot];
        lane.Target = g.Target;
        lane.Clock = g.Clock;
        lane.Until = until;
        lane.InverseDuration = g.InverseDuration;
        lane.From = g.From;
        lane.Span = g.To - g.From;
        lane.Delay = g.Delay;
        lane.Value = g.CurrentValue;
        lane.LoopsDone = g.LoopsDone;
        lane.Kind = g.Kind;
        lane.Ease = g.Ease;
        lane.BackAndForth = g.Repeat == RepeatMode.BackAndForth;
        lane.RawTime = g.UsesUnscaledTime;
        lane.HasStep = g.HasStepCallback;
        g.JoinLane();
    }

    /// <summary>The lane of a motion that is in one (<see cref="Motion.OnLane"/>).</summary>
    internal ref readonly GlideLane LaneOf(Motion m) => ref lanes[m.Slot];

    /// <summary>Ends the lane of a motion that leaves it, handing back what the lane kept of it.</summary>
    internal void TakeBack(Motion m, out double clock, out int loopsDone)
    {
        ref var lane = ref lanes[m.Slot];
        clock = lane.Clock;
        loopsDone = lane.LoopsDone;
        Unsafe.As<Glide>(m).TakeValueBack(lane.Value);
        lane.Until = double.NegativeInfinity;
        lane.Target = null;
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var m = playing[read];
            if (m is null)
            {
                continue;
            }

            m.Slot = write;
            playing[write] = m;
            lanes[write++] = lanes[read];
        }

        Array.Clear(playing, write, count - write);
        for (var i = write; i < count; i++)
        {
            lanes[i] = default;
            lanes[i].Until = double.NegativeInfinity;
        }

        count = write;
        holes = 0;
    }

    private static T Required<T>(T obj)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            throw new ArgumentException($"Cannot animate a destroyed {typeof(T).Name}.");
        }

        return obj;
    }
}
