/*
 * Drives glides and timelines through the shared Tweening.Runner and checks what the targets, the
 * callbacks and the runner's ActiveCount show afterwards. A test creates its target, starts
 * motions with chained settings, advances the engine with Frames from the EngineFixture base class
 * and then asserts. Expected frame numbers are length divided by step, so 1 s at 0.1 s ends on
 * frame 10, and they rely on the frame count starting at zero for the test. Two small components
 * at the end start motions from inside a running frame, one from Update and one from a resize
 * callback, to cover changes made while the engine is busy.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Tweens;

/// <summary>The tweening library driven by the frame loop at a fixed step of 0.1 s.</summary>
public sealed class TweenRunnerTests : EngineFixture
{
    private const float Step = 0.1f;

    private static TweenRunner Runner => Tweening.Runner;

    [Fact]
    public void AGlideReachesItsValueAtTheChosenFramesAndCompletesOnceOnItsLastFrame()
    {
        var rect = NewRect();
        var done = new List<int>();
        var steps = 0;
        Runner.AnimateAnchorOffset(rect, new Vector2(100f, -50f), 1f)
            .WithEase(EaseCurve.Linear)
            .WhenStepped(() => steps++)
            .WhenDone(() => done.Add(Time.FrameCount));

        // The frames are split 5 + 4 + 3 around the end: halfway at frame 5, still unfinished at
        // frame 9, and two frames past the end at frame 12. The spare frames would expose a second
        // done call or an eleventh step.
        Frames(5, Step);
        Assert.Equal(50f, rect.AnchorOffset.X, 3);
        Assert.Equal(-25f, rect.AnchorOffset.Y, 3);
        Frames(4, Step);
        Assert.Empty(done);
        Frames(3, Step);
        Assert.Equal([10], done);
        Assert.Equal(new Vector2(100f, -50f), rect.AnchorOffset);
        Assert.Equal(10, steps);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void TheDefaultEaseIsQuadOut()
    {
        var rect = NewRect();
        var g = Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f);
        Assert.Equal(EaseCurve.QuadOut, g.Ease);
        // Halfway through, QuadOut gives 1 - (1 - 0.5)² = 0.75, hence 75. A linear default would
        // give 50 here, so the value tells the two apart as well as the Ease property does.
        Frames(5, Step);
        Assert.Equal(75f, rect.AnchorOffset.X, 3);
    }

    [Theory]
    [InlineData(3, RepeatMode.Restart, 30, 100f)]
    [InlineData(2, RepeatMode.BackAndForth, 20, 0f)]
    [InlineData(3, RepeatMode.BackAndForth, 30, 100f)]
    public void LoopsCompleteAfterEveryLoopAndEndWhereTheirModeSays(int loops, RepeatMode mode, int doneFrame, float end)
    {
        var rect = NewRect();
        var done = new List<int>();
        var g = Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear)
            .WithLoops(loops, mode).WhenDone(() => done.Add(Time.FrameCount));

        // At 1.5 s one loop is over and the second is half played. A restarting glide has climbed
        // to 50 again and a returning one has come down to 50, so both modes meet here and only
        // the end value separates them.
        Frames(15, Step);
        Assert.Equal(1, g.LoopsDone);
        Assert.Equal(mode == RepeatMode.Restart ? 50f : 50f, rect.AnchorOffset.X, 3);
        // Runs to five frames past the expected end, for example 15 + 20 = 35 for a glide due on
        // frame 30, so a late or repeated done call would show in the list.
        Frames(doneFrame - 15 + 5, Step);
        Assert.Equal([doneFrame], done);
        // A returning glide ends at its start after an even number of loops and at its target
        // after an odd number: two loops give 0, three give 100.
        Assert.Equal(end, rect.AnchorOffset.X, 3);
    }

    [Fact]
    public void MinusOneLoopsForEverBackAndForth()
    {
        var rect = NewRect();
        var done = 0;
        var g = Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear)
            .WithLoops(-1, RepeatMode.BackAndForth).WhenDone(() => done++);
        Frames(600, Step);
        Assert.Equal(0, done);
        Assert.True(g.IsActive);
        // 600 steps of 0.1 s come to 60 s, right on a loop boundary. Rounding in the summed time
        // may leave the clock just short of it, so 59 is accepted as well as 60.
        Assert.InRange(g.LoopsDone, 59, 60);
        Frames(5, Step);
        // At 60.5 s the glide is halfway through a loop, where both directions read 50. The
        // tolerance is wider than elsewhere because 605 steps of rounding have piled up.
        Assert.Equal(50f, rect.AnchorOffset.X, 2);
    }

    [Fact]
    public void FromModeJumpsToTheGivenValueAtOnceAndComesBack()
    {
        var go = new SceneObject("Thing");
        go.Placement.Position = new Vector3(1f, 2f, 3f);
        var g = Runner.AnimatePosition(go.Placement, new Vector3(10f, 20f, 30f), 1f).WithEase(EaseCurve.Linear);
        ((Glide)g).Invert();
        // No frame has run yet: Invert itself writes the given value to the target and makes the
        // position held until then the end of the motion.
        Assert.Equal(new Vector3(10f, 20f, 30f), go.Placement.Position);
        Frames(5, Step);
        // Midpoint of the way back from 10 to 1: 10 - 0.5 × 9 = 5.5.
        Assert.Equal(5.5f, go.Placement.Position.X, 3);
        Frames(6, Step);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Placement.Position);
    }

    [Fact]
    public void ADelayHoldsTheStartThenTheGlidePlaysItsFullLength()
    {
        var group = new SceneObject("G").AttachComponent<UIGroup>();
        var done = new List<int>();
        Runner.AnimateGroupAlpha(group, 0f, 1f).WithEase(EaseCurve.Linear).WithDelay(0.5f).WhenDone(() => done.Add(Time.FrameCount));
        // Five frames use up the 0.5 s delay exactly, so the alpha still reads its starting 1. The
        // next five are half of the glide, and the done call falls on frame 5 + 10 = 15.
        Frames(5, Step);
        Assert.Equal(1f, group.Alpha);
        Frames(5, Step);
        Assert.Equal(0.5f, group.Alpha, 3);
        Frames(10, Step);
        Assert.Equal([15], done);
    }

    [Fact]
    public void KillStopsWithoutTheDoneCallAndAStaleHandleCannotKillTheMotionsNextUse()
    {
        var rect = NewRect();
        var done = 0;
        var g = Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WhenDone(() => done++);
        // The handle is taken while the motion is alive, because it stands for this one use of the
        // pooled object. Once the motion is killed the handle reads inactive, even after the
        // object itself is in use again.
        var handle = g.Handle;
        Frames(3, Step);
        var x = rect.AnchorOffset.X;
        g.Kill();
        Frames(20, Step);
        Assert.Equal(0, done);
        Assert.Equal(x, rect.AnchorOffset.X);
        Assert.False(handle.IsActive);

        // The pool hands the same object out again; the old handle no longer reaches it.
        var next = Runner.AnimateAnchorOffset(rect, new Vector2(0f, 0f), 1f);
        Assert.Same(g, next);
        handle.Kill();
        Assert.True(next.IsActive);
    }

    [Fact]
    public void KillAllStopsGlidesTimelinesAndKeptMotionsWithoutCompletingAny()
    {
        var rect = NewRect();
        var calls = new List<string>();
        Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WhenDone(() => calls.Add("glide"));
        // Without auto release a finished motion stays with the runner: it completes on frame 1
        // but is still active afterwards. That makes it a third kind of motion for KillAll to
        // clear, beside the running glide and the timeline.
        var kept = Runner.AnimateValue(0f, 1f, 0.1f).WithAutoRelease(false).WhenDone(() => calls.Add("kept"));
        var t = Runner.CreateTimeline();
        t.AppendWait(0.5f).AppendCall(() => calls.Add("call"));
        t.Append(Runner.AnimateExtent(rect, new Vector2(5f, 5f), 1f).WhenDone(() => calls.Add("step")));
        t.WhenDone(() => calls.Add("timeline"));
        // At 0.2 s the timeline is still inside its 0.5 s wait, so neither its call nor its nested
        // glide has been reached. Anything added to the list after KillAll would mean that a
        // motion survived.
        Frames(2, Step);
        Assert.Equal(["kept"], calls);
        Assert.True(kept.IsComplete && kept.IsActive);

        Runner.KillAll();
        Frames(30, Step);
        Assert.Equal(["kept"], calls);
        Assert.Equal(0, Runner.ActiveCount);
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void AMotionWhoseTargetIsDestroyedStopsQuietly()
    {
        var rect = NewRect();
        var calls = 0;
        var t = Runner.CreateTimeline();
        t.Append(Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 0.5f)).AppendCall(() => calls++);
        Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WhenDone(() => calls++).WhenStepped(() => calls++);
        Frames(1, Step);
        // The free glide has already counted its first step. Resetting here leaves just the calls
        // made after the target is destroyed.
        calls = 0;
        EngineObject.DestroyAtOnce(rect.SceneObject);
        Frames(20, Step);

        // The glide is dropped; the timeline skips the lost step and still makes its call.
        Assert.Equal(1, calls);
        Assert.DoesNotContain(Logged, m => m.Type is LogType.Error);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void AFailingDoneCallIsLoggedAndTheOtherMotionsGoOn()
    {
        var a = NewRect();
        var b = NewRect();
        // Ends on frame 2 and throws, while the second glide needs until frame 5. The second one
        // finishing shows that the exception did not break off the runner's later work.
        Runner.AnimateAnchorOffset(a, new Vector2(10f, 0f), 0.2f).WhenDone(() => throw new InvalidOperationException("boom"));
        var later = false;
        Runner.AnimateAnchorOffset(b, new Vector2(10f, 0f), 0.5f).WhenDone(() => later = true);
        Frames(6, Step);
        Assert.True(later);
        Assert.Equal(10f, b.AnchorOffset.X);
        Assert.Contains(Logged, m => m.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void AStepCallbackThatKillsAnotherGlideStopsThatGlidesCallsAtOnce()
    {
        var bSteps = 0;
        // Declared before the first glide because that glide's callback captures the variable. It
        // is filled in before a frame runs, so the callback finds it set when the third step
        // comes.
        Glide? b = null;
        var aSteps = 0;
        Runner.AnimateValue(0f, 1f, 1f).WhenStepped(() =>
        {
            if (++aSteps == 3)
            {
                b!.Kill();
            }
        });
        b = Runner.AnimateValue(0f, 1f, 1f);
        b.WhenStepped(() => bSteps++);
        Frames(5, Step);
        Assert.Equal(5, aSteps);
        // The first glide was started earlier and is stepped earlier in the pass. Its third step
        // kills the second glide before that one's turn in frame 3, which leaves the second with
        // the steps of frames 1 and 2.
        Assert.Equal(2, bSteps);
    }

    [Fact]
    public void ASetterThatThrowsIsLoggedOnceAndItsGlideDropped()
    {
        var rect = NewRect();
        Runner.AnimateNumber(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        Runner.AnimateAnchorOffset(rect, new Vector2(10f, 0f), 0.5f);
        Frames(6, Step);
        // The setter would be called again in later frames if its glide stayed alive. One log
        // entry over six frames, and a count of zero at the end, show that the glide went with its
        // first failure.
        Assert.Single(Logged, m => m.Message.Contains("bad setter", StringComparison.Ordinal));
        Assert.Equal(10f, rect.AnchorOffset.X);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void ATimelinePlaysGlidesCallsAndWaitsInOrder()
    {
        var rect = NewRect();
        var log = new List<string>();
        var t = Runner.CreateTimeline();
        t.AppendCall(() => log.Add($"start {Time.FrameCount}"))
            .Append(Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 0.5f).WithEase(EaseCurve.Linear))
            .AppendCall(() => log.Add($"moved {Time.FrameCount} {rect.AnchorOffset.X}"))
            .AppendWait(0.3f)
            .Append(Runner.AnimateAnchorOffset(rect, new Vector2(0f, 0f), 0.2f).WithEase(EaseCurve.Linear))
            .WhenDone(() => log.Add($"done {Time.FrameCount}"));
        // The steps add up: 0.5 s of glide, 0.3 s of wait and 0.2 s of glide. Calls take no time.
        Assert.Equal(1f, t.Duration, 4);
        Frames(3, Step);
        // 0.3 s into a 0.5 s glide to 100 is 60.
        Assert.Equal(60f, rect.AnchorOffset.X, 3);
        Frames(8, Step);
        // The first call plays in the first frame and the second in the frame where the glide
        // ends, already seeing its final value of 100. The last glide runs from 0.8 s to 1.0 s,
        // which puts the done call on frame 10.
        Assert.Equal(["start 1", "moved 5 100", "done 10"], log);
        Assert.Equal(0f, rect.AnchorOffset.X);
    }

    [Fact]
    public void AnEndlessTimelineSwaysThereAndBackFromWhereItsStepsFirstStarted()
    {
        // A sway 20 units left and back, 0.5 s each way, for ever.
        var rect = NewRect();
        rect.AnchorOffset = new Vector2(10f, 0f);
        var t = Runner.CreateTimeline();
        t.Append(Runner.AnimateAnchorOffset(rect, new Vector2(-10f, 0f), 0.5f).WithEase(EaseCurve.Linear))
            .Append(Runner.AnimateAnchorOffset(rect, new Vector2(10f, 0f), 0.5f).WithEase(EaseCurve.Linear))
            .WithLoops(-1);
        var xs = new List<float>();
        for (var i = 0; i < 25; i++)
        {
            Frames(1, Step);
            xs.Add(MathF.Round(rect.AnchorOffset.X, 3));
        }

        // Each frame moves 20 / 5 = 4 units, starting from 10. The turning points -10 and 10 are
        // shown exactly, and the comparison of the next ten values proves that a second round
        // repeats the first without drifting.
        Assert.Equal([6f, 2f, -2f, -6f, -10f, -6f, -2f, 2f, 6f, 10f], xs.Take(10));
        Assert.Equal(xs.Take(10), xs.Skip(10).Take(10));
        Assert.True(t.IsActive);
    }

    /// <summary>
    /// Shortest takes the end angle modulo a full turn and goes the nearer way: 350 to 10 is 20
    /// degrees forward through 0, 0 to 720 does not move, and 0 to 270 becomes 90 degrees backward,
    /// so halfway is -45 or 315. Literal turns the full 270 and passes 135.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, TurnMode.Shortest, 0f)]
    [InlineData(10f, 350f, TurnMode.Shortest, 0f)]
    [InlineData(0f, 720f, TurnMode.Shortest, 0f)]
    [InlineData(0f, 270f, TurnMode.Shortest, 315f)]
    [InlineData(0f, 270f, TurnMode.Literal, 135f)]
    public void RotationInShortestModeNeverTurnsTheLongWay(float from, float to, TurnMode mode, float halfway)
    {
        var go = new SceneObject("Spin");
        go.Placement.AnglesInParent = new Vector3(0f, 0f, from);
        Runner.AnimateRotationInParent(go.Placement, new Vector3(0f, 0f, to), 1f, mode).WithEase(EaseCurve.Linear);
        Frames(5, Step);
        // Angles are compared around the circle. A reading of 359.99 against 0 has a plain gap of
        // 359.99, but 360 minus that is 0.01, which is the real distance.
        var gap = MathF.Abs(Angle(go.Placement.AnglesInParent.Z) - Angle(halfway));
        Assert.True(MathF.Min(gap, 360f - gap) < 0.05f, $"{go.Placement.AnglesInParent.Z} instead of {halfway}");
    }

    [Fact]
    public void ScaledTimeStopsWithTheTimeScaleAndUnscaledTimeDoesNot()
    {
        var a = NewRect();
        var b = NewRect();
        Runner.AnimateAnchorOffset(a, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear);
        Runner.AnimateAnchorOffset(b, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear).WithRawTime();
        // Set after both glides were started and before the first frame, so the scaled glide never
        // gets any time while the raw one still receives the full step.
        Time.ClockRate = 0f;
        Frames(5, Step);
        Assert.Equal(0f, a.AnchorOffset.X);
        Assert.Equal(50f, b.AnchorOffset.X, 3);
    }

    [Fact]
    public void TextRevealKeepsTagsWholeAndFillsTheRestFromTheScrambleSet()
    {
        var text = new SceneObject("T").AttachComponent<Lanternfall.Engine.Text>();
        // Six characters lie outside the tags, so at 0.6 s one is revealed per frame. After two
        // frames "ab" is in place and the other four are digits, two inside the colour tag and two
        // behind it.
        Runner.AnimateText(text, "<color=#f00>abcd</color>ef", 0.6f, keepTags: true, scramble: "0123456789").WithEase(EaseCurve.Linear);
        Frames(2, Step);
        Assert.Matches("^<color=#f00>ab[0-9]{2}</color>[0-9]{2}$", text.Value);
        Frames(4, Step);
        Assert.Equal("<color=#f00>abcd</color>ef", text.Value);

        // With keepTags off the tags count as ordinary characters: nine in 0.9 s. One frame
        // reveals just the "<", and the scramble set of a single space fills the other eight
        // places.
        Runner.AnimateText(text, "<b>xy</b>", 0.9f, keepTags: false, scramble: " ").WithEase(EaseCurve.Linear);
        Frames(1, Step);
        Assert.Equal("<        ", text.Value);
    }

    [Fact]
    public void NumbersThroughAGetterAndSetterStartFromWhatTheGetterReads()
    {
        var value = 10f;
        var seen = new List<float>();
        Runner.AnimateNumber(() => value, v => { value = v; seen.Add(v); }, 20f, 0.5f).WithEase(EaseCurve.Linear);
        Frames(6, Step);
        // The way from 10 to 20 takes five frames of 2 units each. Six frames were run, so the
        // list also shows that the setter is not called again after the end.
        Assert.Equal([12f, 14f, 16f, 18f, 20f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void AMotionMadeDuringAFrameShowsItsStartThenTakesTimeFromTheNextFrame()
    {
        var rect = NewRect();
        // The component starts its glide inside the first frame's Update. That frame leaves the
        // value at its start of 0, and the second frame gives the first tenth of the way, 10.
        var host = new SceneObject("Host").AttachComponent<Starter>();
        host.Rect = rect;
        Frames(1, Step);
        Assert.Equal(0f, rect.AnchorOffset.X);
        Frames(1, Step);
        Assert.Equal(10f, rect.AnchorOffset.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AZeroLengthMotionThatStartsItselfAgainWhenDoneStillLetsEveryFrameEnd(bool timeline)
    {
        var done = new List<int>();
        // Starts its own successor from the done call, so a pass that kept playing until nothing
        // new was left would never return. The flag picks which kind of zero-length motion carries
        // the chain on.
        void Again()
        {
            done.Add(Time.FrameCount);
            if (timeline)
            {
                Runner.CreateTimeline().AppendCall(Again);
            }
            else
            {
                Runner.AnimateValue(0f, 1f, 0f).WhenDone(Again);
            }
        }

        Runner.AnimateValue(0f, 1f, 0f).WhenDone(Again);
        Frames(3, Step);

        // Each frame starts a bounded number of generations; the rest carries over, none is lost.
        Assert.Equal(3 * TweenRunner.MaxGenerationsPerPass, done.Count);
        Assert.Equal([1, 2, 3], done.Distinct());
        // The generation that went over the last frame's limit is still waiting for the next pass.
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void ATimelineCallThatAppendsItselfToItsTimelineStillLetsTheFrameEnd(float wait)
    {
        var calls = new List<int>();
        var done = 0;
        var t = Runner.CreateTimeline();
        // Grows the timeline it is being played from. Unlike a chain of new motions, the surplus
        // does not carry over to the next frame: the timeline plays up to the limit in one frame,
        // then ends and makes its done call once.
        void Again()
        {
            calls.Add(Time.FrameCount);
            t.AppendCall(Again);
        }

        t.AppendWait(wait).AppendCall(Again).WhenDone(() => done++);
        Frames(5, Step);

        // The pass plays a bounded number of generations of appended calls; the timeline then ends.
        Assert.Equal(TweenRunner.MaxGenerationsPerPass, calls.Count);
        Assert.Single(calls.Distinct());
        Assert.Equal(1, done);
    }

    [Fact]
    public void CallsThatATimelineCallAppendsPlayInTheSamePass()
    {
        var log = new List<string>();
        var t = Runner.CreateTimeline();
        t.AppendWait(0.15f).AppendCall(() =>
        {
            log.Add($"a {Time.FrameCount}");
            t.AppendCall(() =>
            {
                log.Add($"b {Time.FrameCount}");
                t.AppendCall(() => log.Add($"c {Time.FrameCount}"));
            });
        });
        // The wait of 0.15 s ends between frames 1 and 2, so the first call falls on frame 2. The
        // calls appended from inside it, one level and two levels deep, share that frame number.
        Frames(4, Step);
        Assert.Equal(["a 2", "b 2", "c 2"], log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void AShortChainOfMotionsMadeByDoneCallsPlaysWithinTheFrameItStarts()
    {
        var rect = NewRect();
        var seen = new List<string>();
        Runner.AnimateValue(0f, 1f, 0f).WhenDone(() =>
            Runner.AnimateAnchorOffset(rect, new Vector2(5f, 0f), 0f).WhenDone(() =>
            {
                seen.Add($"moved {Time.FrameCount} {rect.AnchorOffset.X}");
                Runner.AnimateValue(0f, 1f, 0f).WhenDone(() => seen.Add($"last {Time.FrameCount}"));
            }));
        // Three generations fit in one pass, each zero-length motion being started by the done
        // call of the one before. The middle one has already written its end value of 5 when its
        // callback reads it.
        Frames(1, Step);
        Assert.Equal(["moved 1 5", "last 1"], seen);
        Assert.Equal(0, Runner.ActiveCount);
    }

    /// <summary>
    /// The expected values are those at clock 0.6: QuadIn gives 0.6² = 0.36, a delay of 0.2 s
    /// leaves 0.4 s of play, and Invert runs from 100 back to the present 50, so 100 - 0.6 × 50 =
    /// 70. The pause keeps both value and clock where they were.
    /// </summary>
    [Theory]
    [InlineData("ease", 36f, 0.6)]
    [InlineData("pause", 50f, 0.5)]
    [InlineData("delay", 40f, 0.6)]
    [InlineData("loops", 100f, 1.1)]
    [InlineData("raw time", 60f, 0.6)]
    [InlineData("invert", 70f, 0.6)]
    [InlineData("nothing", 60f, 0.6)]
    public void AChangeToAGlideInMidRunShowsFromTheNextFrame(string change, float x, double clock)
    {
        // Linear from 0 to 100 in 1 s for ever (back and forth), halfway after five frames of 0.1 s.
        var rect = NewRect();
        var g = Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear)
            .WithLoops(-1, RepeatMode.BackAndForth);
        Frames(5, Step);
        Assert.Equal(50f, rect.AnchorOffset.X, 3);
        Assert.Equal(0.5, g.Clock, 5);
        switch (change)
        {
            case "ease":
                g.WithEase(EaseCurve.QuadIn);
                break;
            case "pause":
                g.IsPaused = true;
                break;
            case "delay":
                g.WithDelay(0.2f);
                break;
            case "loops":
                // Played once already by the time of the next frame's clock: it ends there, at its end value.
                Frames(5, Step);
                g.WithLoops(1);
                break;
            case "raw time":
                g.WithRawTime();
                Time.ClockRate = 0f;
                break;
            case "invert":
                ((Glide)g).Invert();
                break;
        }

        // A paused glide is given three frames, so even a slow leak of time into its clock would
        // show. The other changes must be visible after a single frame.
        Frames(change == "pause" ? 3 : 1, Step);
        Assert.Equal(x, rect.AnchorOffset.X, 3);
        Assert.Equal(clock, g.Clock, 5);
        // The "loops" case has ended by now, so its value is read from the target alone. Its clock
        // can still be read and shows 1.1.
        if (g.IsActive)
        {
            Assert.Equal(x, ((Glide)g).Value, 3);
        }
    }

    [Fact]
    public void GlidesInMidRunKeepTheirOwnClocksWhenOthersEndOrAreKilledAroundThem()
    {
        var rects = Enumerable.Range(0, 5).Select(_ => NewRect()).ToArray();
        var glides = rects.Select((r, i) => Runner.AnimateAnchorOffset(r, new Vector2(100f, 0f), 1f + i).WithEase(EaseCurve.Linear)).ToArray();
        var values = new List<float>();
        var loops = new List<int>();
        var value = Runner.AnimateValue(0f, 10f, 2f).WithEase(EaseCurve.Linear).WithLoops(3);
        value.WhenStepped(() =>
        {
            values.Add(MathF.Round(((Glide)value).Value, 3));
            loops.Add(value.LoopsDone);
        });
        Frames(4, Step);
        glides[1].Kill();
        // The delay is applied to time already played: at 1.2 s just 0.2 s of the 4 s glide
        // counts. Its value therefore falls back from 10 to 5 instead of holding.
        glides[3].WithDelay(1f);
        Frames(8, Step);

        // The first has ended (its slot is gone), the second was killed; the rest sit where their own clocks say.
        Assert.False(glides[0].IsActive);
        Assert.Equal(100f, rects[0].AnchorOffset.X);
        Assert.Equal(20f, rects[1].AnchorOffset.X, 3);
        Assert.Equal(100f * 1.2f / 3f, rects[2].AnchorOffset.X, 3);
        Assert.Equal(100f * 0.2f / 4f, rects[3].AnchorOffset.X, 3);
        Assert.Equal(100f * 1.2f / 5f, rects[4].AnchorOffset.X, 3);
        Assert.Equal(1.2, glides[4].Clock, 5);
        // 10 units in 2 s are 0.5 per frame, so twelve frames must give 0.5 to 6 without a gap or
        // a repeat. A clock mixed up with a neighbour's when the killed or finished glides leave
        // would break the series.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => MathF.Round(i * 0.5f, 3)), values);
        Assert.All(loops, l => Assert.Equal(0, l));
        Frames(10, Step);
        // 22 frames are 2.2 s: one loop of 2 s and a tenth of the next, which is 1 of 10.
        Assert.Equal(1, value.LoopsDone);
        Assert.Equal(1f, ((Glide)value).Value, 3);
    }

    [Fact]
    public void ALongFirstFrameCountsTheLoopsItPlayedAtOnce()
    {
        var rect = NewRect();
        var g = Runner.AnimateAnchorOffset(rect, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear)
            .WithLoops(-1, RepeatMode.BackAndForth).WithRawTime();
        // One frame spans two and a half loops. The clock keeps the whole 2.5 s, two loops are
        // counted, and the third runs forward and stands halfway. Another second puts the glide
        // halfway through the fourth, coming back.
        Frames(1, 2.5f);
        Assert.Equal(2, g.LoopsDone);
        Assert.Equal(2.5, g.Clock, 5);
        Assert.Equal(50f, ((Glide)g).Value, 3);
        Frames(1, 1f);
        Assert.Equal(3, g.LoopsDone);
        Assert.Equal(50f, rect.AnchorOffset.X, 3);
    }

    [Fact]
    public void AnEndlessGlideCountsItsLoopsUpToWhatAnIntHoldsAndPlaysOn()
    {
        // Millisecond loops on real time, then frames of a million seconds: a thousand million loops each.
        var g = (Glide)Runner.AnimateValue(0f, 1f, 0.001f).WithEase(EaseCurve.Linear).WithLoops(-1).WithRawTime();
        Frames(2, 0.1f);
        Frames(2, 1e6f);
        // Two frames of a million seconds give 2 × 10⁹ loops, still below the int limit of
        // 2,147,483,647. The range leaves room for the 200 loops of the short frames and for
        // rounding.
        Assert.InRange(g.LoopsDone, 1_999_000_000, 2_000_001_000);
        Frames(1, 1e6f);
        // The third long frame would take the count to about 3 × 10⁹. It stops one below
        // int.MaxValue instead of wrapping to a negative number, and the glide stays active.
        Assert.Equal(int.MaxValue - 1, g.LoopsDone);
        Assert.InRange(g.Value, 0f, 1f);
        Assert.True(g.IsActive);
    }

    [Fact]
    public void AWriteWhoseComponentsMakeManyMotionsLeavesEveryGlideStepping()
    {
        // A size change tells the object's components; this one makes 600 glides the first time, which grows
        // the runner's arrays in the middle of its pass.
        var sized = NewRect();
        var maker = sized.SceneObject.AttachComponent<MotionMaker>();
        var before = NewRect();
        var after = NewRect();
        Runner.AnimateAnchorOffset(before, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear);
        Runner.AnimateExtent(sized, new Vector2(200f, 200f), 1f).WithEase(EaseCurve.Linear);
        Runner.AnimateAnchorOffset(after, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear);
        Frames(1, Step);
        // Set after the first frame, so the next write of the size, between the steps of the two
        // neighbouring glides, is what creates the 600 motions. The glides on both sides must come
        // out as if nothing had happened.
        maker.Count = 600;
        Frames(4, Step);
        Assert.Equal(600, maker.Made.Count);
        Assert.Equal(50f, before.AnchorOffset.X, 3);
        Assert.Equal(150f, sized.Extent.X, 3);
        Assert.Equal(50f, after.AnchorOffset.X, 3);
        Frames(6, Step);
        Assert.Equal(100f, after.AnchorOffset.X);
        Assert.Equal(new Vector2(200f, 200f), sized.Extent);
        // The new glides are made in frame 2 and take time from frame 3 on. By frame 11 that is
        // nine frames, and 0.9 s of their 2 s is 0.45.
        Assert.All(maker.Made, g => Assert.Equal(0.45f, g.Value, 3));
        Assert.Equal(600, Runner.ActiveCount);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveRunsFromZeroToOne(EaseCurve curve)
    {
        // The ends are compared exactly, so a finished motion lands on its target and not near it.
        // The two checks just inside the ends catch a curve that jumps to reach them.
        Assert.Equal(0f, Eases.Evaluate(curve, 0f));
        Assert.Equal(1f, Eases.Evaluate(curve, 1f));
        Assert.InRange(Eases.Evaluate(curve, 0.999f), 0.9f, 1.1f);
        Assert.InRange(Eases.Evaluate(curve, 0.001f), -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(EaseCurve.QuadIn, 0.25f)]
    [InlineData(EaseCurve.QuadOut, 0.75f)]
    [InlineData(EaseCurve.CubicInOut, 0.5f)]
    [InlineData(EaseCurve.SineOut, 0.70711f)]
    [InlineData(EaseCurve.BounceOut, 0.765625f)]
    public void CurvesGiveTheirKnownMidpoints(EaseCurve curve, float atHalf)
        => Assert.Equal(atHalf, Eases.Evaluate(curve, 0.5f), 4);

    [Fact]
    public void BackAndElasticCurvesOvershoot()
    {
        Assert.True(Eases.Evaluate(EaseCurve.BackIn, 0.2f) < 0f);
        Assert.True(Eases.Evaluate(EaseCurve.BackOut, 0.8f) > 1f);
        Assert.True(Eases.Evaluate(EaseCurve.ElasticOut, 0.1f) > 1f);
    }

    /// <summary>
    /// Reads the values from the enum, so a curve added later is tested without a change here.
    /// </summary>
    public static TheoryData<EaseCurve> AllCurves()
    {
        var data = new TheoryData<EaseCurve>();
        foreach (var c in Enum.GetValues<EaseCurve>())
        {
            data.Add(c);
        }

        return data;
    }

    private static UIRect NewRect() => (UIRect)SceneObject.CreateUI("R").Placement;

    /// <summary>
    /// Brings an angle into 0 up to 360. The remainder keeps the sign of its operand in C#, hence
    /// the added turn: -45 stays -45, becomes 315 and remains 315.
    /// </summary>
    private static float Angle(float a) => ((a % 360f) + 360f) % 360f;

    private sealed class MotionMaker : UIComponent
    {
        public int Count { get; set; }

        public List<Glide> Made { get; } = [];

        protected override void OnRectResized()
        {
            // Count falls to zero as the glides are made, so later size changes of the same object
            // make no more of them.
            for (; Count > 0; Count--)
            {
                var g = Tweening.Runner.AnimateValue(0f, 1f, 2f);
                g.WithEase(EaseCurve.Linear);
                Made.Add(g);
            }
        }
    }

    private sealed class Starter : Component
    {
        public UIRect? Rect { get; set; }

        protected internal override void Update()
        {
            if (Time.FrameCount == 1)
            {
                Tweening.Runner.AnimateAnchorOffset(Rect!, new Vector2(100f, 0f), 1f).WithEase(EaseCurve.Linear);
            }
        }
    }
}
