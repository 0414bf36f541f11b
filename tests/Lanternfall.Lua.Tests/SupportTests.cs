/*
 * Exercises the parts of the runtime around plain calls: logging, the fallback from the JIT to the
 * interpreter, frame beats and coroutines. LuaFixture serves as the log sink, so its Lines show
 * what reached the host. For the frame tests a script first adds handlers or starts a routine,
 * then LuaFramePump.Tick and LateTick drive it, and the results are read back from Lua globals.
 */
using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>The logging table, the frame pump and the coroutine helpers.</summary>
public sealed class SupportTests
{
    [Fact]
    public void PrintAndTheLoggingTableGoToTheHostLog()
    {
        using var f = new LuaFixture();
        f.Eval("print('a', 1, nil, true) Log.Info('x=%d', 5) Log.Warn('careful') Log.Error('bad', 2)");
        // print joins its arguments with tabs and writes nil as text. Log.Info fills in its
        // format, while the extra argument of Log.Error is joined with a tab.
        Assert.Equal(
            new[] { (LuaLogLevel.Info, "a\t1\tnil\ttrue"), (LuaLogLevel.Info, "x=5"), (LuaLogLevel.Warning, "careful"), (LuaLogLevel.Error, "bad\t2") },
            f.Lines);
    }

    [Fact]
    public void AStateWhoseTracesKeepFailingToGetMachineCodeRunsInterpreted()
    {
        using var f = new LuaFixture();
        Assert.Equal(true, f.Eval("return jit.status()"));
        // The real failure depends on the process's address space: a hot loop whose traces always abort (a
        // closure made in the loop is not compiled) stands in for it.
        f.Eval("""
            local watch = require('lanternfall.core').jitwatch
            assert(watch.code == 27, 'the failure code is looked up by its text')
            local nyi = 7
            watch.code, watch.limit = nyi, 3
            """);
        // The starting point for the checks below: Half is on the fast path until the JIT is given
        // up.
        Assert.Equal("=lanternfall.fast", f.Eval("return debug.getinfo(Widget.Half, 'S').source"));
        // With the limit set to 3, the aborted traces of this loop are enough to switch the JIT
        // off while it runs.
        f.Eval("""
            local n = 0
            for i = 1, 5000 do local g = function() return i end n = n + g() end
            total = n
            """);
        // 5000 * 5001 / 2: the switch in the middle of the loop must not lose or repeat a round.
        Assert.Equal(12502500.0, f.State.GetGlobal("total"));
        Assert.Equal(false, f.Eval("return jit.status()"));
        // Members of the FFI path go back to the classic one, several times faster without the JIT.
        Assert.Equal("@lanternfall/core.lua", f.Eval("return debug.getinfo(Widget.Half, 'S').source"));
        // Members found through an object must have changed over too, not just those read from the
        // class table.
        Assert.Equal("@lanternfall/core.lua", f.Eval("local w = Widget.New() return debug.getinfo(w.Scale, 'S').source"));
        Assert.Equal(4.0, f.Eval("return Widget.Half(8)"));
        var warning = Assert.Single(f.Lines, l => l.Level == LuaLogLevel.Warning);
        Assert.Contains("3 times; this Lua state runs without the JIT", warning.Text);
        // Everything still runs, interpreted.
        Assert.Equal(500500.0, f.Eval("local s = 0 for i = 1, 1000 do s = s + i end return s"));
        Assert.Equal(3.0, f.Eval("return Widget.Sum(1, 2)"));
        f.State.Collect();
    }

    [Fact]
    public void ThePumpRaisesTheBeatsEachTick()
    {
        using var f = new LuaFixture();
        // The handlers write to globals because the test reads them with GetGlobal after the
        // ticks.
        f.Eval("n, late, dt = 0, 0, 0 FrameBeat:Add(function() n = n + 1 dt = Time.frameDelta end) AfterFrameBeat:Add(function() late = late + 1 end)");
        var pump = new LuaFramePump(f.State);
        pump.Tick(0.5f, 0.5f, 1f, 3);
        pump.Tick(0.25f, 0.25f, 1.25f, 4);
        // LateTick is a call of its own: two ticks and one late tick leave n at 2 and late at 1.
        pump.LateTick();
        Assert.Equal(2.0, f.State.GetGlobal("n"));
        Assert.Equal(1.0, f.State.GetGlobal("late"));
        // Time holds the values of the latest tick, so the 0.5 of the first one is gone.
        Assert.Equal(0.25, f.State.GetGlobal("dt"));
        Assert.Equal(4.0, f.State.GetGlobal("Time.frameNumber"));
    }

    [Fact]
    public void AFailingBeatHandlerIsLoggedAndTheOthersStillRun()
    {
        using var f = new LuaFixture();
        // The failing handler is added first, so ran becomes true only if the beat goes on after
        // an error.
        f.Eval("ran = false FrameBeat:Add(function() error('handler broke') end) FrameBeat:Add(function() ran = true end)");
        new LuaFramePump(f.State).Tick(0.1f, 0.1f, 0.1f, 1);
        Assert.Equal(true, f.State.GetGlobal("ran"));
        // Single also shows that one failure writes one log line, with message and traceback
        // together.
        var line = Assert.Single(f.Lines);
        Assert.Equal(LuaLogLevel.Error, line.Level);
        Assert.Contains("handler broke", line.Text);
        Assert.Contains("stack traceback:", line.Text);
    }

    [Fact]
    public void HandlersCanBeRemovedWithTheirOwner()
    {
        using var f = new LuaFixture();
        // The second argument of Add is the owner, which the handler receives as self. Remove is
        // given the same function and owner to find the entry.
        f.Eval("n = 0 obj = {} function obj.tick(self) n = n + 1 end FrameBeat:Add(obj.tick, obj)");
        var pump = new LuaFramePump(f.State);
        pump.Tick(0.1f, 0.1f, 0.1f, 1);
        f.Eval("FrameBeat:Remove(obj.tick, obj)");
        pump.Tick(0.1f, 0.1f, 0.2f, 2);
        // The first tick counted and the second, after the removal, did not.
        Assert.Equal(1.0, f.State.GetGlobal("n"));
    }

    [Fact]
    public void CoroutinesWaitSecondsAndFrames()
    {
        using var f = new LuaFixture();
        f.Eval("log = {} Routine.Start(function() log[#log+1] = 'a' Routine.Wait(0.25) log[#log+1] = 'b' Routine.Frames(2) log[#log+1] = 'c' end)");
        var pump = new LuaFramePump(f.State);
        var seen = new List<double>();
        // Steps of 0.1 s put the 0.25 s wait well between the second tick (0.2) and the third
        // (0.3), so rounding cannot shift the result.
        for (var i = 1; i <= 6; i++)
        {
            pump.Tick(0.1f, 0.1f, i * 0.1f, i);
            // The length is read after the tick, so seen[i - 1] is the number of log entries once
            // tick i has run.
            seen.Add((double)f.State.GetTable("log")!.Length);
        }

        // 'b' after 0.3 s of frames (three ticks), 'c' two frames later.
        Assert.Equal(new double[] { 1, 1, 2, 2, 3, 3 }, seen);
    }
}
