/*
 * Builds timelines in Lua scripts, advances frames through the inherited fixture and reads back
 * what the scripts recorded. Globals such as seq and counter carry a timeline from one Lua call to
 * the next, and record adds its arguments to calls, so order and values can be checked afterwards.
 * The expected results work out to 0.1 seconds a frame.
 */
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>Timelines built from Lua with BridgeToLua and the tween module's own names.</summary>
public sealed class BridgeToLuaTests : TweenLuaFixture
{
    [Fact]
    public void TweenToCallbackAndIntervalPlayInOrderAtTheirTimes()
    {
        Lua("""
            Tweening.defaultEase = EaseCurve.Linear
            seq = Timeline.New()
            BridgeToLua.TweenTo(seq, 0, 10, 0.3, function(v) record('set', v) end, function() record('after') end)
            BridgeToLua.TweenInterval(seq, 0.2)
            BridgeToLua.TweenCallback(seq, function(...) record('end', select('#', ...)) end)
            """);
        // The 0.3 second tween and the 0.2 second interval add up to 0.5; the four steps fit the
        // tween, its completion function, the interval and the last callback.
        Assert.Equal([0.5, 4.0], Lua("return seq.duration, seq.stepCount"));
        Frames(4);
        Assert.Equal([true], Lua("return seq.isActive"));
        Frames(1);
        var r = Lua("""
            local out = {}
            for i, c in ipairs(calls) do out[i] = c[1] .. (c[2] and (':' .. math.floor(c[2] * 1000 + 0.5)) or '') end
            return table.concat(out, ' ')
            """);
        // Linear thirds of 10, times 1000 and rounded: 3.333 becomes 3333. A bare 'after' has no
        // recorded value, while end:0 is an argument count of zero.
        Assert.Equal("set:3333 set:6667 set:10000 after end:0", r[0]);
        Assert.Equal([false], Lua("return seq.isActive"));
    }

    [Fact]
    public void ModuleNamesBuildChainAndLoopTimelines()
    {
        var rect = NewRect();
        State.SetGlobal("go", rect.SceneObject);
        Lua("""
            local done = MotionCallback.New(function() record('done') end)
            local g = helper:Move(go, Vector2.New(10, 0), EaseCurve.Linear, 0.2, nil)
            seq = Tweening.Timeline()
            seq:Append(g):AppendWait(0.1):AppendCall(function() record('mark') end)
            seq:WithLoops(2, RepeatMode.Restart):WhenDone(done)
            counter = Tweening.Value(0, 4, 0.4, ValueCallback.New(function(v) last = v end)):WithDelay(0.1)
            """);
        // One round is 0.2 of movement plus 0.1 of waiting, so the marks fall on frames 3 and 6,
        // the second together with the completion.
        Frames(3);
        Assert.Equal(1, CallCount);
        Frames(3);
        Assert.Equal(["mark", "mark", "done"], Lua("return calls[1][1], calls[2][1], calls[3][1]"));
        Assert.Equal([4.0, false], Lua("return last, counter.isActive"));
        var r = Lua("""
            local k = Tweening.Value(0, 1, 1)
            k:Pause()
            local paused = k.isPaused
            k:Kill()
            return paused, k.isActive, Tweening.activeCount
            """);
        // The count reaches zero only because the timeline and the counter have ended by now and
        // the paused tween was killed.
        Assert.Equal([true, false, 0.0], r);
        Assert.Equal(10f, rect.AnchorOffset.X);
    }

    [Fact]
    public void EaseAndRepeatConstantsAreNumbersAndABadAppendFailsClearly()
    {
        var r = Lua("return EaseCurve.Linear, EaseCurve.QuadOut, RepeatMode.BackAndForth, Tweening.defaultEase == EaseCurve.QuadOut");
        Assert.Equal([0.0, 5.0, 1.0, true], r);
        var e = Assert.ThrowsAny<Exception>(() => Lua("Timeline.New():Append(nil)"));
        Assert.Contains("Motion", e.Message, StringComparison.Ordinal);
    }
}
