/*
 * Runs the engine one frame at a time and checks when callbacks, hooks and routines run, what ends
 * them, and how a headless run stops and paces itself. Private components and hooks append a word
 * to the shared static Events list as they are called, so the content and order of that list show
 * what the frame did. Routine tests use their own lists and counters instead, fed by the iterator
 * methods near the end. The list is emptied before each test and again inside tests, so that an
 * assertion covers just the steps since the last clear.
 */
using System.Collections;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

public sealed class FrameLoopTests : EngineFixture
{
    /// <summary>
    /// Static because the nested Recorder and Hook classes hold no reference to the test instance.
    /// xUnit runs the tests of one class one after another, so entries of two tests don't mix.
    /// </summary>
    private static readonly List<string> Events = [];

    /// <summary>
    /// xUnit builds a new instance for every test, which makes the constructor the place to empty a
    /// list that outlives the instance.
    /// </summary>
    public FrameLoopTests() => Events.Clear();

    [Fact]
    public void CallbacksRunInTheDocumentedOrder()
    {
        // One hook per phase goes into the same list as the component's callbacks, which pins
        // where each callback falls between the phases.
        EngineLoop.AddHook(FramePhase.Input, new Hook("input"));
        EngineLoop.AddHook(FramePhase.Events, new Hook("events"));
        EngineLoop.AddHook(FramePhase.Tweens, new Hook("tweens"));
        EngineLoop.AddHook(FramePhase.Layout, new Hook("layout"));
        EngineLoop.AddHook(FramePhase.Render, new Hook("render"));
        var go = new SceneObject("a");
        go.AttachComponent<Recorder>();
        // Attaching to a shown object runs OnCreate and OnActivate at once, before any frame;
        // OnFirstFrame waits for the frame below.
        Assert.Equal(["awake", "enable"], Events);

        Events.Clear();
        Frames(1);
        Assert.Equal(["input", "events", "start", "update", "tweens", "late", "layout", "render"], Events);

        // The routine that Start began resumes in the next frame, after Update, and once more at its end.
        Events.Clear();
        Frames(1);
        Assert.Equal(
            ["input", "events", "update", "routine-next", "tweens", "late", "layout", "render", "routine-end"],
            Events);

        Events.Clear();
        EngineObject.Destroy(go);
        // Destroy only marks the object here: it still tests as true until the next frame has run.
        Assert.True(go);
        Frames(1);
        Assert.False(go);
        // The variable still holds its reference, so this passes only because comparison with null
        // also treats a destroyed object as null.
        Assert.True(go == null);
        // Being last means destruction comes after the render hook, at the very end of the frame.
        Assert.Equal("destroy", Events[^1]);
        Assert.Contains("disable", Events);
    }

    [Fact]
    public void InactiveObjectsWakeOnlyWhenActivated()
    {
        var parent = new SceneObject("p");
        parent.SetShown(false);
        // The child is never hidden itself; its hidden parent alone keeps it out of the shown tree
        // and holds back its component's OnCreate.
        var child = new SceneObject("c", parent.Placement);
        child.AttachComponent<Recorder>();
        Frames(1);
        Assert.Empty(Events);
        Assert.False(child.IsShownInTree);

        // Showing the parent wakes the child's component within this call, with no frame in
        // between.
        parent.SetShown(true);
        Assert.Equal(["awake", "enable"], Events);
        Frames(1);
        Assert.Contains("update", Events);

        Events.Clear();
        child.FindComponent<Recorder>()!.Enabled = false;
        Frames(1);
        Assert.Equal("disable", Events[0]);
        Assert.DoesNotContain("update", Events);
    }

    [Fact]
    public void RoutineWaitsResumeAtTheirPlace()
    {
        var host = new SceneObject("host").AttachComponent<Host>();
        var op = new ManualOperation();
        var marks = new List<string>();
        // StartRoutine runs the body up to its first yield before it returns, so the first mark
        // exists before any frame.
        host.StartRoutine(Waits(marks, op));
        Assert.Equal(["started"], marks);

        Frames(1);
        Assert.Equal(["started", $"next:{Time.FrameCount}"], marks);
        // The first frame's end already resumed the routine once, into a second null wait. This
        // frame ends that wait, and its own end then adds the mark.
        Frames(1);
        Assert.Equal($"end:{Time.FrameCount}", marks[^1]);

        // 0.5 s of scaled time at 60 frames per second, with the time scale halved: 60 frames.
        Time.ClockRate = 0.5f;
        var before = Time.FrameCount;
        // The guard inside turns a wait that never ends into a failed assertion instead of a hang.
        while (!marks[^1].StartsWith("seconds", StringComparison.Ordinal))
        {
            Frames(1);
            Assert.True(Time.FrameCount - before < 100, "seconds wait never resumed");
        }

        // One frame of slack on each side covers rounding in the summed steps.
        Assert.InRange(Time.FrameCount - before, 59, 61);
        // Three idle frames show that the routine stays on the operation until Finish is called.
        Frames(3);
        Assert.StartsWith("seconds", marks[^1]);
        op.Finish();
        Frames(1);
        // Both marks come from a single frame: once the operation is done, the routine yielded
        // next starts without waiting for another frame.
        Assert.Equal("op-done", marks[^2]);
        Assert.Equal("nested", marks[^1]);
    }

    [Fact]
    public void RoutinesEndWithTheirComponent()
    {
        var go = new SceneObject("host");
        var host = go.AttachComponent<Host>();
        var ticks = 0;
        var routine = host.StartRoutine(Forever(() => ticks++));
        Frames(2);
        // One tick comes from StartRoutine itself and one from each of the two frames: 1 + 2 = 3.
        Assert.Equal(3, ticks);

        // Hiding the object finishes its routine for good rather than pausing it, as IsFinished
        // shows.
        go.SetShown(false);
        Frames(2);
        Assert.Equal(3, ticks);
        Assert.True(routine.IsFinished);

        go.SetShown(true);
        host.StartRoutine(Forever(() => ticks++));
        EngineObject.Destroy(go);
        Frames(3);
        // The new routine ticks once on starting and once in the first frame, at whose end the
        // object is destroyed: 3 + 1 + 1 = 5. A revived old routine would push the count higher.
        Assert.Equal(5, ticks);
        Assert.Equal(0, EngineLoop.RoutineCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AttachComponent<Thrower>();
        var good = new SceneObject("good").AttachComponent<Recorder>();
        Frames(2);
        // Two updates in two frames: the exception thrown in each frame by the other component
        // costs this one no call.
        Assert.Equal(2, Events.Count(e => e == "update"));
        Assert.Contains(Logged, m => m.Type == LogType.Error && m.Message == "boom");
        Assert.True(good.IsLive);
    }

    [Fact]
    public void QuitRunsQuitCallbacksOfLiveComponents()
    {
        new SceneObject("a").AttachComponent<Recorder>();
        var dead = new SceneObject("b");
        dead.AttachComponent<Recorder>();
        // Destroyed before the run, so this recorder must add neither updates nor a quit; the
        // clear below drops its own destroy entry.
        EngineObject.DestroyAtOnce(dead);
        Events.Clear();
        new HeadlessRunner(paced: false, maxFrames: 3).Run();
        // Three frames times one live component.
        Assert.Equal(3, Events.Count(e => e == "update"));
        Assert.Equal(1, Events.Count(e => e == "quit"));
        Assert.Equal("quit", Events[^1]);
    }

    [Fact]
    public void ApplicationQuitEndsTheHeadlessRun()
    {
        new SceneObject("q").AttachComponent<Quitter>();
        // No frame limit is passed, so it is Quitter that ends this run.
        var runner = new HeadlessRunner(paced: false);
        runner.Run();
        Assert.Equal(5, runner.FramesRun);
    }

    [Fact]
    public void APacedHeadlessRunStartsItsFirstFrameAtOnceAndSpacesTheNextByAStep()
    {
        // Two frames a second: a step is half a second, far above any scheduling noise.
        Application.FrameRate = 2;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var starts = new List<double>();
        // Input is the first phase to log in the order test, so the stamp lies close to the
        // frame's start.
        EngineLoop.AddHook(FramePhase.Input, new Stamp(clock, starts));
        new HeadlessRunner(paced: true, maxFrames: 2).Run();

        Assert.Equal(2, starts.Count);
        // Half a step is the limit: a first frame that waited its turn would start at about 0.5 s.
        Assert.True(starts[0] < 0.25, $"the first frame waited {starts[0]:F3} s for its turn");
        // The 0.05 s below a full step allows for timer inaccuracy.
        Assert.True(starts[1] - starts[0] >= 0.45, $"the second frame followed after {starts[1] - starts[0]:F3} s");
    }

    private static IEnumerator Waits(List<string> marks, ManualOperation op)
    {
        marks.Add("started");
        yield return null;
        marks.Add($"next:{Time.FrameCount}");
        yield return UntilFrameEnd.Instance;
        yield return null;
        // With the null wait before it, this second frame-end wait finishes one frame after the
        // first.
        yield return UntilFrameEnd.Instance;
        marks.Add($"end:{Time.FrameCount}");
        yield return new ForSeconds(0.5f);
        marks.Add($"seconds:{Time.FrameCount}");
        yield return op;
        marks.Add("op-done");
        yield return Nested(marks);
    }

    private static IEnumerator Nested(List<string> marks)
    {
        marks.Add("nested");
        // An iterator needs a yield statement; this one ends the routine without waiting.
        yield break;
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            // The tick comes before the yield, so starting the routine already counts one.
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Lets a test choose the moment the operation completes.
    /// </summary>
    private sealed class ManualOperation : PendingOperation
    {
        public void Finish() => Complete();
    }

    private sealed class Hook(string name) : IFrameHook
    {
        public void RunFrame() => Events.Add(name);
    }

    private sealed class Stamp(System.Diagnostics.Stopwatch clock, List<double> starts) : IFrameHook
    {
        public void RunFrame() => starts.Add(clock.Elapsed.TotalSeconds);
    }

    private sealed class Host : Component
    {
    }

    private sealed class Quitter : Component
    {
        protected internal override void Update()
        {
            if (Time.FrameCount == 5)
            {
                Application.Quit();
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Recorder : Component
    {
        protected internal override void OnCreate() => Events.Add("awake");

        protected internal override void OnActivate() => Events.Add("enable");

        protected internal override void OnFirstFrame()
        {
            Events.Add("start");
            // Steps stops at its first yield while OnFirstFrame is still running, so its first
            // entry appears a frame later.
            StartRoutine(Steps());
        }

        protected internal override void Update() => Events.Add("update");

        protected internal override void AfterUpdate() => Events.Add("late");

        protected internal override void OnDeactivate() => Events.Add("disable");

        protected internal override void OnDestroyed() => Events.Add("destroy");

        protected internal override void OnApplicationQuit() => Events.Add("quit");

        private static IEnumerator Steps()
        {
            yield return null;
            Events.Add("routine-next");
            yield return UntilFrameEnd.Instance;
            Events.Add("routine-end");
        }
    }
}
