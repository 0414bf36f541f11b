/*
 * Checks that engine runs are kept apart: initialising again replaces the state of the run before
 * it, and a thread that the test's execution context does not flow to finds no run until it
 * initialises one. The tests read static members such as Time.FrameCount, which answer for the run
 * current to the calling code. The fixture's constructor has already started a run when a test
 * body begins, and its Dispose throws if another run is current by then, unless Restarted is set.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests;

public sealed class EngineContextTests : EngineFixture
{
    [Fact]
    public void InitialisingAgainStartsEveryServiceAfreshButKeepsTheLogAndClipboard()
    {
        var clipboard = new MemoryClipboard();
        Clipboard.SetBackend(clipboard);
        // The values set from here on differ from the ones asserted after the restart (0.5 against
        // 1, 100 by 200 against 720 by 1280), so anything left over would show.
        Time.ClockRate = 0.5f;
        Screen.SetSize(100, 200, false);
        Application.FrameRate = 30;
        Scenes.Register("Somewhere", _ => { });
        Preferences.Set("k", 1);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        InputRouter.EnsureCurrent();
        new SceneObject("holder").AttachComponent<Waiter>();
        // Makes FrameCount non-zero and lets Waiter's OnFirstFrame start the routine that is
        // counted below.
        Frames(3);
        // Queued after the last tick, so it is still pending when the engine is initialised again.
        InputQueue.Enqueue(RawInput.KeyDown(Key.A));
        Assert.Equal(1, EngineLoop.RoutineCount);

        var before = EngineContext.Current;
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(DataDir, "second") });
        Restarted = true;

        Assert.NotSame(before, EngineContext.Current);
        // The local still holds a reference, so this is true only through SceneObject's own
        // equality operator; Assert.Null would look at the bare reference and fail.
        Assert.True(canvas == null); // the old run's objects are gone with it
        Assert.Equal((0, 1f), (Time.FrameCount, Time.ClockRate));
        Assert.Equal((720, 1280, true), (Screen.Width, Screen.Height, Screen.Fullscreen));
        Assert.Equal(-1, Application.FrameRate);
        Assert.False(Scenes.IsRegistered("Somewhere"));
        Assert.False(Preferences.Has("k"));
        Assert.Null(InputRouter.Current);
        Assert.Empty(UISystem.Canvases);
        Assert.Equal(0, InputQueue.PendingCount);
        Assert.Equal(0, EngineLoop.RoutineCount);
        Assert.Equal("Boot", Scenes.CurrentScene.Name);

        Assert.Same(clipboard, Clipboard.Backend);
        Log.Info("still heard");
        Assert.Contains((LogType.Info, "still heard"), Logged);
    }

    [Fact]
    public void EnginesSideBySideDoNotSeeEachOther()
    {
        new SceneObject("mine");
        Frames(2);
        (int Frames, bool SeesMine, string Found)? other = null;
        Thread thread;
        // Thread.Start captures the caller's execution context, so it has to be called inside this
        // block, or the new thread would inherit this test's run.
        using (ExecutionContext.SuppressFlow())
        {
            // A thread outside this test's flow, like a test running beside this one.
            thread = new Thread(() =>
            {
                EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(DataDir, "other") });
                new SceneObject("theirs").Placement.PositionInParent = Vector3.One;
                for (var i = 0; i < 5; i++)
                {
                    EngineLoop.Tick(1f / 60f);
                }

                // Gathered before Shutdown ends the run, and asserted on the test's thread: a
                // failed assertion here would be an unhandled exception on a bare thread.
                other = (Time.FrameCount, SceneObject.Find("mine") is not null, SceneObject.Find("theirs")!.Name);
                EngineLoop.Shutdown();
            });
            thread.Start();
        }

        thread.Join();
        Assert.Equal((5, false, "theirs"), other);
        Assert.Equal(2, Time.FrameCount);
        Assert.NotNull(SceneObject.Find("mine"));
        Assert.Null(SceneObject.Find("theirs"));
        Assert.True(EngineLoop.IsInitialized);
    }

    private sealed class Waiter : Component
    {
        protected internal override void OnFirstFrame() => StartRoutine(Forever());

        private static System.Collections.IEnumerator Forever()
        {
            // Has no end, so the routine stays counted for as long as its run lasts.
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void WorkOutsideTheRunsFlowFindsNoRunAndLogsThroughTheLogItTook()
    {
        // Taken while the run is still reachable; the thread below has no run through which to
        // find it.
        var log = Log.ForCurrentRun();
        Exception? seen = null;
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            // A thread the run's flow does not reach, as a socket's completions run.
            thread = new Thread(() =>
            {
                seen = Record.Exception(() => Time.FrameCount);
                log.Warning("from the pool");
            });
            thread.Start();
        }

        // The time limit turns a hang into a failed test.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("No engine run flows to this code", seen!.Message);
        Frames(1);
        Assert.Contains((LogType.Warning, "from the pool"), Logged);
    }
}
