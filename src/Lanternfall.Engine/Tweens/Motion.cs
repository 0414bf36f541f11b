using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// Something that plays over time: a <see cref="Glide"/> (one value from a start to an end) or a
/// <see cref="Timeline"/> (steps one after another). Motions come from a <see cref="TweenRunner"/>, play at
/// once, and are released to its pool when they complete (unless <see cref="AutoRelease"/> is off) or are
/// killed. The settings return the motion, so they chain.
/// </summary>
public abstract class Motion
{
    /// <summary>Progress this close to the end counts as the end, so sums of frame steps do not miss it.</summary>
    private const double EndTolerance = 1e-5;

    private IMotionCallback? onDone;
    private IMotionCallback? onStep;
    private object? stepGroup;
    private bool begun;
    private bool doneCalled;
    private float duration;
    private double inverseDuration;
    private float delay;
    private int loops = 1;
    private bool paused;
    private MotionState state;
    private Timeline? owner;

    private double clock;
    private int loopsDone;

    // While a glide plays in mid-run, the runner keeps its clock, loop count and value in its lane (see
    // TweenRunner's lanes) and these fields are stale; every read goes there and every change takes them back.
    private bool onLane;

    private protected Motion()
    {
    }

    /// <summary>Changes every time the motion is taken from the pool or released; see <see cref="MotionHandle"/>.</summary>
    public int Id { get; internal set; }

    public MotionState State
    {
        get => state;
        internal set
        {
            LeaveLane();
            state = value;
        }
    }

    /// <summary>True while the motion plays or is kept after completing.</summary>
    public bool IsActive => State != MotionState.Released;

    /// <summary>True once every loop has played.</summary>
    public bool IsComplete => State == MotionState.Completed || (State == MotionState.Playing && doneCalled);

    /// <summary>Seconds of one loop (for a timeline, the sum of its steps).</summary>
    public float Duration
    {
        get => duration;
        private protected set
        {
            LeaveLane();
            duration = value;
            inverseDuration = value > 0f ? 1.0 / value : 0.0;
        }
    }

    public float Delay
    {
        get => delay;
        private set
        {
            LeaveLane();
            delay = value;
        }
    }

    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops
    {
        get => loops;
        private set
        {
            LeaveLane();
            loops = value;
        }
    }

    public RepeatMode Repeat { get; private set; }

    public EaseCurve Ease { get; private set; }

    /// <summary>When true (the default) the motion goes back to the pool as soon as it completes.</summary>
    public bool AutoRelease { get; private set; } = true;

    /// <summary>When true the motion advances by real time, ignoring <see cref="Time.ClockRate"/>.</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>A paused motion keeps its place until resumed.</summary>
    public bool IsPaused
    {
        get => paused;
        set
        {
            LeaveLane();
            paused = value;
        }
    }

    /// <summary>Loops fully played so far.</summary>
    public int LoopsDone
    {
        get => onLane ? Runner!.LaneOf(this).LoopsDone : loopsDone;
        private set => loopsDone = value;
    }

    /// <summary>Seconds since the motion was started, its delay included.</summary>
    public double Clock
    {
        get => onLane ? Runner!.LaneOf(this).Clock : clock;
        internal set
        {
            LeaveLane();
            clock = value;
        }
    }

    /// <summary>The timeline this motion was appended to, or null when the runner drives it itself.</summary>
    public Timeline? Owner
    {
        get => owner;
        internal set
        {
            LeaveLane();
            owner = value;
        }
    }

    internal TweenRunner? Runner { get; set; }

    internal int Slot { get; set; } = -1;

    internal int StartFrame { get; set; }

    /// <summary>Set when scripts hold this object: it is then never reused, since a script cannot follow the reuse.</summary>
    internal bool KeptFromPool { get; private set; }

    public MotionHandle Handle => new(this);

    public Motion WithEase(EaseCurve ease)
    {
        LeaveLane();
        Ease = ease;
        return this;
    }

    public Motion WithDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        Owner?.Recompute();
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1 for ever; 0 counts as 1).</summary>
    public Motion WithLoops(int loops, RepeatMode mode = RepeatMode.Restart)
    {
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (for ever) or a count.");
        }

        if (loops == -1 && Owner is not null)
        {
            throw new InvalidOperationException("A motion inside a timeline cannot loop for ever; loop the timeline instead.");
        }

        Loops = loops == 0 ? 1 : loops;
        Repeat = mode;
        Owner?.Recompute();
        return this;
    }

    public Motion WithAutoRelease(bool release)
    {
        AutoRelease = release;
        return this;
    }

    public Motion WithRawTime(bool unscaled = true)
    {
        LeaveLane();
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Called once, after the last loop's final step.</summary>
    public Motion WhenDone(IMotionCallback? callback)
    {
        onDone = callback;
        return this;
    }

    public Motion WhenDone(Action? action) => WhenDone(action is null ? null : new ActionCallback(action));

    /// <summary>Called after every step that moved the motion, the final one included.</summary>
    public Motion WhenStepped(IMotionCallback? callback)
    {
        LeaveLane();
        onStep = callback;
        // Read once here: the runner checks it for every put-off step call.
        stepGroup = callback is IGroupedMotionCallback g ? g.Group : null;
        return this;
    }

    public Motion WhenStepped(Action? action) => WhenStepped(action is null ? null : new ActionCallback(action));

    /// <summary>Stops the motion without completing it (no done call) and releases it. Nothing happens when it is not active.</summary>
    public void Kill()
    {
        if (IsActive)
        {
            Runner?.Release(this);
        }
    }

    /// <summary>Keeps this object out of the pool for good, for holders (scripts) that cannot tell its uses apart.</summary>
    public void KeepFromPool() => KeptFromPool = true;

    public override string ToString() => $"{GetType().Name} ({State}, {Clock:0.###}s of {Delay + TotalDuration():0.###}s)";

    /// <summary>Seconds from start to end, delay included; infinite when looping for ever.</summary>
    internal double Span() => Delay + TotalDuration();

    internal double TotalDuration() => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>
    /// Puts the motion where it is <paramref name="clock"/> seconds after its start (delay included), runs
    /// its step and done calls, and answers whether it has completed. False as well when its target is gone.
    /// </summary>
    internal bool Seek(double clock)
    {
        var e = clock - Delay;
        if (e < 0)
        {
            return false;
        }

        if (!begun)
        {
            begun = true;
            if (!Begin())
            {
                return false;
            }
        }

        var complete = Loops >= 0 && e >= TotalDuration() - EndTolerance;
        int loop;
        double local;
        float fraction;
        if (complete)
        {
            loop = Loops - 1;
            local = duration;
            fraction = 1f;
        }
        else if (duration <= 0f)
        {
            loop = 0;
            local = 0;
            fraction = 1f;
        }
        else
        {
            // e is not negative here, so truncation is the floor.
            var q = e * inverseDuration;
            loop = q < int.MaxValue - 1 ? (int)q : int.MaxValue - 1;
            fraction = (float)(q - loop);
            local = e - ((double)loop * duration);
        }

        LoopsDone = complete ? Loops : loop;
        if (!Render(loop, local, fraction, Repeat == RepeatMode.BackAndForth && (loop & 1) == 1))
        {
            return false;
        }

        Call(onStep);
        if (!complete)
        {
            doneCalled = false;
            return false;
        }

        if (!doneCalled && State == MotionState.Playing)
        {
            doneCalled = true;
            Call(onDone);
        }

        return true;
    }

    /// <summary>
    /// The clock up to which a glide that the runner drives can go on in its lane from here: it plays in
    /// mid-run, past its delay and start and before its end, not paused. Minus infinity when it cannot.
    /// </summary>
    internal double LaneUntil()
    {
        if (this is not Glide || state != MotionState.Playing || paused || !begun || owner is not null || duration <= 0f || clock < delay)
        {
            return double.NegativeInfinity;
        }

        // An endless motion leaves its lane before its loop count could pass what an int holds, so the lane's
        // step needs no clamp (the general seek has one).
        var until = delay + (loops < 0 ? (int.MaxValue - 2.0) * duration : TotalDuration() - EndTolerance);
        return clock < until ? until : double.NegativeInfinity;
    }

    internal bool OnLane => onLane;

    internal double InverseDuration => inverseDuration;

    /// <summary>The runner has copied the clock and loop count into its lane; they are read there from now on.</summary>
    internal void JoinLane() => onLane = true;

    /// <summary>Takes the clock, loop count and value back from the lane; whatever changes the motion calls it first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void LeaveLane()
    {
        if (onLane)
        {
            TakeBackFromLane();
        }
    }

    private void TakeBackFromLane()
    {
        onLane = false;
        Runner!.TakeBack(this, out clock, out loopsDone);
    }

    internal bool HasStepCallback => onStep is not null;

    internal IMotionCallback? StepCallback => onStep;

    /// <summary>The group of the step callback when it is an <see cref="IGroupedMotionCallback"/>, or null.</summary>
    internal object? StepGroup => stepGroup;

    /// <summary>True when the object the motion animates has been destroyed; the runner then drops it quietly.</summary>
    internal bool TargetLost => Watched is { } w && w.IsDestroyed;

    /// <summary>The object whose destruction ends the motion, or null.</summary>
    private protected EngineObject? Watched { get; set; }

    /// <summary>Captures start values when the motion first gets past its delay. False when the target is gone.</summary>
    private protected abstract bool Begin();

    /// <summary>
    /// Shows loop <paramref name="loop"/> at <paramref name="local"/> seconds into it (<paramref name="fraction"/>
    /// of its length). False when the target is gone.
    /// </summary>
    private protected abstract bool Render(int loop, double local, float fraction, bool backward);

    /// <summary>Forgets targets and values before the motion goes back to the pool.</summary>
    private protected abstract void ClearTargets();

    /// <summary>Gets a motion ready for a new use, with the runner's defaults.</summary>
    internal void Prepare(TweenRunner runner, int id, EaseCurve ease)
    {
        Runner = runner;
        Id = id;
        State = MotionState.Playing;
        Ease = ease;
        Delay = 0f;
        Loops = 1;
        Repeat = RepeatMode.Restart;
        AutoRelease = true;
        UsesUnscaledTime = false;
        IsPaused = false;
        LoopsDone = 0;
        Clock = 0;
        Owner = null;
        Slot = -1;
        begun = false;
        doneCalled = false;
        onDone = null;
        onStep = null;
        stepGroup = null;
    }

    /// <summary>Lets the done call run again, for a timeline that plays a step again in a later loop.</summary>
    internal void ResetDoneFlag() => doneCalled = false;

    internal void Clear(int id)
    {
        Id = id;
        State = MotionState.Released;
        onDone = null;
        onStep = null;
        stepGroup = null;
        Owner = null;
        Slot = -1;
        Watched = null;
        ClearTargets();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Call(IMotionCallback? callback)
    {
        if (callback is not null)
        {
            RunGuarded(callback);
        }
    }

    private void RunGuarded(IMotionCallback callback)
    {
        // A failing callback is logged; the motion and every other one carry on.
        try
        {
            callback.Run(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
