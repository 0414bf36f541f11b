namespace Lanternfall.Engine;

/// <summary>
/// Steps played one after another: motions, calls and waits, each starting when the one before it ends.
/// The timeline owns the motions appended to it: the runner no longer drives them, and killing the timeline
/// kills them. A motion's start values are read when the timeline first reaches it and kept for later loops.
/// Calls run when the timeline passes them going forward. Its ease is not used: time runs straight.
/// </summary>
public sealed class Timeline : Motion
{
    /// <summary>A point counts as reached this close before it, so float step sums neither miss a step nor repeat one.</summary>
    private const double Reach = 1e-5;

    private readonly List<Step> steps = new(8);
    private int lastLoop;
    private double lastLocal;

    // The first of the steps that calls appended while the timeline played, after their point had been passed,
    // and that wait for the next pass (see Play); -1 when none waits.
    private int waitingFrom = -1;

    internal Timeline()
    {
    }

    /// <summary>The number of steps appended.</summary>
    public int StepCount => steps.Count;

    /// <summary>Appends <paramref name="motion"/>, which then plays as part of this timeline only.</summary>
    public Timeline Append(Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (!motion.IsActive)
        {
            throw new InvalidOperationException("A motion that was killed or released cannot be appended.");
        }

        if (ReferenceEquals(motion, this) || motion.Owner is not null)
        {
            throw new InvalidOperationException("The motion already belongs to a timeline.");
        }

        if (motion.Loops < 0)
        {
            throw new InvalidOperationException("A motion that loops for ever cannot be appended to a timeline.");
        }

        Runner!.Detach(motion);
        motion.Owner = this;
        steps.Add(new Step(StepKind.Motion, motion.Handle, null, 0f));
        Recompute();
        return this;
    }

    /// <summary>Appends a call made when the timeline reaches this point.</summary>
    public Timeline AppendCall(IMotionCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        steps.Add(new Step(StepKind.Call, default, callback, 0f));
        Recompute();
        return this;
    }

    public Timeline AppendCall(Action action) => AppendCall(new ActionCallback(action));

    /// <summary>Appends a pause of <paramref name="seconds"/>.</summary>
    public Timeline AppendWait(float seconds)
    {
        steps.Add(new Step(StepKind.Wait, default, null, Math.Max(0f, seconds)));
        Recompute();
        return this;
    }

    /// <summary>Lays the steps out again after one of them changed its delay or loops.</summary>
    internal void Recompute()
    {
        var at = 0.0;
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            s.Start = at;
            s.Length = s.Kind switch
            {
                StepKind.Motion => s.Handle.Motion is { } m && s.Handle.IsActive ? m.Span() : 0,
                StepKind.Wait => s.Wait,
                _ => 0,
            };
            steps[i] = s;
            at += s.Length;
        }

        Duration = (float)at;
    }

    private protected override bool Begin()
    {
        lastLoop = 0;
        lastLocal = -1;
        waitingFrom = -1;
        return true;
    }

    private protected override bool Render(int loop, double local, float fraction, bool backward)
    {
        if (loop != lastLoop)
        {
            // Finish the loop that was playing, then enter the new one from its beginning (or its end when backwards).
            var previousBackward = Repeat == RepeatMode.BackAndForth && (lastLoop & 1) == 1;
            Play(lastLocal, previousBackward ? -1 : Duration, previousBackward);
            lastLocal = backward ? Duration + 1 : -1;
            lastLoop = loop;
        }

        Play(lastLocal, local, backward);
        lastLocal = local;
        return true;
    }

    private protected override void ClearTargets()
    {
        // Kill the steps first: releasing them may not reach back into this list while it is cleared.
        for (var i = 0; i < steps.Count; i++)
        {
            var h = steps[i].Handle;
            if (h.IsActive)
            {
                h.Motion!.Owner = null;
                h.Motion.Kill();
            }
        }

        steps.Clear();
    }

    /// <summary>Moves the steps from <paramref name="from"/> (exclusive) to <paramref name="to"/>.</summary>
    private void Play(double from, double to, bool backward)
    {
        if (!backward)
        {
            // Steps that the calls append join the end and play in this pass when their point is reached, as
            // motions made by callbacks do in the runner's pass, and with the same bound on generations: a call
            // that appends itself again cannot keep the frame from ending. The rest plays in the next pass.
            var waiting = waitingFrom;
            waitingFrom = -1;
            var generationEnd = steps.Count;
            var generation = 0;
            for (var i = 0; i < steps.Count && State == MotionState.Playing; i++)
            {
                if (i == generationEnd)
                {
                    if (++generation >= TweenRunner.MaxGenerationsPerPass)
                    {
                        waitingFrom = i;
                        break;
                    }

                    generationEnd = steps.Count;
                }

                var s = steps[i];
                var fresh = waiting >= 0 && i >= waiting;
                if (s.Kind == StepKind.Call)
                {
                    if ((fresh || from < s.Start - Reach) && to >= s.Start - Reach)
                    {
                        Call(s.Callback!);
                    }
                }
                else if (s.Kind == StepKind.Motion && to >= s.Start - Reach && (fresh || from < s.Start + s.Length - Reach) && s.Handle.IsActive)
                {
                    SeekChild(s, to);
                }
            }

            return;
        }

        for (var i = steps.Count - 1; i >= 0 && State == MotionState.Playing; i--)
        {
            var s = steps[i];
            if (s.Kind == StepKind.Motion && to <= s.Start + s.Length + Reach && from > s.Start + Reach && s.Handle.IsActive)
            {
                SeekChild(s, to);
            }
        }
    }

    private void SeekChild(Step s, double time)
    {
        var m = s.Handle.Motion!;
        if (m.TargetLost)
        {
            return;
        }

        var local = Math.Clamp(time - s.Start, 0, s.Length);
        if (local < s.Length)
        {
            m.ResetDoneFlag();
        }

        m.Clock = local;
        m.Seek(local);
    }

    private void Call(IMotionCallback callback)
    {
        try
        {
            callback.Run(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private enum StepKind
    {
        Motion,
        Call,
        Wait,
    }

    private struct Step(StepKind kind, MotionHandle handle, IMotionCallback? callback, float wait)
    {
        public readonly StepKind Kind = kind;
        public readonly MotionHandle Handle = handle;
        public readonly IMotionCallback? Callback = callback;
        public readonly float Wait = wait;
        public double Start;
        public double Length;
    }
}
