/*
 * Runs four Lua-driven glides side by side and checks that an error in one step call neither stops
 * the other glides nor ends its own. Probe.Call goes from Lua to C# and back into Lua, so a nested
 * call and its error are covered too.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>Lua step calls of many glides in one frame, which the runner makes in a row.</summary>
public sealed class LuaStepCallTests : TweenLuaFixture
{
    public LuaStepCallTests()
    {
        // Calls a Lua function from C# while Lua runs: a call made from inside a step call.
        State.Registrar.Library("Probe")
            .Method("Call", ProbeCall, 2)
            .End();
    }

    private static int ProbeCall(LuaCall c)
    {
        // An error in the called function is logged and does not end the outer step call.
        c.CheckFunction(1)!.Call(c.CheckNumber(2));
        return 0;
    }

    [Fact]
    public void EachGlideGetsItsValuesInOrderAndAFailingCallIsLoggedWhileTheOthersGoOn()
    {
        Lua("""
            Tweening.defaultEase = EaseCurve.Linear
            for i = 1, 4 do
                Tweening.Value(0, i, 0.4, ValueCallback.New(function(v)
                    if i == 2 and v > 0.5 and v < 1.5 then error('step ' .. i .. ' failed') end
                    record(i, v)
                    -- A call back into Lua from inside a step call, with an error of its own at one step.
                    if i == 3 then Probe.Call(function(x) if x > 2 then error('inner') end record('inner', x) end, v) end
                end))
            end
            """);
        Frames(5);
        var r = Lua("""
            local out = {}
            for k, c in ipairs(calls) do out[k] = c[1] .. ':' .. math.floor(c[2] * 100 + 0.5) end
            return table.concat(out, ' ')
            """);
        // Each step adds a quarter of i. Glide 2 fails only at 1.0, as its bounds exclude 0.5 and
        // 1.5, so 2:100 is missing but 2:150 follows.
        Assert.Equal(
            "1:25 2:50 3:75 inner:75 4:100 1:50 3:150 inner:150 4:200 1:75 2:150 3:225 4:300 1:100 2:200 3:300 4:400",
            r[0]);
        Assert.Single(Logs.Lines, l => l.Message.Contains("step 2 failed", StringComparison.Ordinal));
        // The inner function fails at 2.25 and at 3.
        Assert.Equal(2, Logs.Lines.Count(l => l.Message.Contains("inner", StringComparison.Ordinal)));
        // Failed calls must leave nothing on the Lua stack.
        Assert.Equal(0, State.StackTop);
        Assert.Equal(0, Tweening.Runner.ActiveCount);
    }
}
