/*
 * Samples a Lua script whose costs are known in advance and checks where the profiler puts the
 * time. Each test starts the sampler, marks frames with BeginFrame around calls into the script,
 * and ends the last frame before it stops the sampler and reads the totals. The limits are loose
 * because sample counts depend on the machine.
 */
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>jit.profile's samples in a real state, folded and attributed by the frame profiler.</summary>
public sealed class LuaProfilerTests : IDisposable
{
    private const string Game = """
        local M = {}
        local function slowest()
          local x = 0
          for i = 1, 4000000 do x = x + math.sin(i) * math.cos(i) end
          return x
        end
        local function quick()
          local x = 0
          for i = 1, 40000 do x = x + i end
          return x
        end
        function M.tiny() return 1 end
        function M.tick()
          quick()
          local x = slowest()
          return x
        end
        return M
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("lanternfall-profile-").FullName;
    private readonly LuaState lua = LuaState.Create();

    /// <summary>
    /// The script sits one folder below the search path, so its expected name is the relative
    /// "game/work.lua".
    /// </summary>
    public LuaProfilerTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "game"));
        File.WriteAllText(Path.Combine(folder, "game", "work.lua"), Game);
        lua.AddSearchPath(folder);
    }

    public void Dispose()
    {
        // The state is closed before the folder its script was loaded from is deleted.
        lua.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ARestartedHostIsSampledInItsNewState()
    {
        var profiler = new FrameProfiler { Enabled = true };
        var current = LuaState.Create();
        current.AddSearchPath(folder);
        // The lambda reads the variable on each call, so assigning another state to current below
        // is all the sampler gets to see of the restart.
        var sampler = new LuaProfiler(() => current, folder);
        sampler.Start(profiler);
        profiler.BeginFrame();
        ((LuaTable)current.DoFile("game/work.lua")[0]!).TryCallFunction(new LuaKey("tick"), out _);

        // The host restarts as a reload does: the old state goes without a word to the sampler.
        current.Dispose();
        current = lua;
        profiler.BeginFrame();
        // The total so far stems from the old state. Subtracting it leaves the samples of the
        // three ticks below, which would be near zero if the sampler stayed with the closed state.
        var before = profiler.SampleTotal;
        var work = (LuaTable)lua.DoFile("game/work.lua")[0]!;
        for (var frame = 0; frame < 3; frame++)
        {
            profiler.BeginFrame();
            work.TryCallFunction(new LuaKey("tick"), out _);
        }

        profiler.EndFrame();
        sampler.Stop(profiler);
        Assert.True(profiler.SampleTotal - before > 20, $"{profiler.SampleTotal - before} samples in the new state");
    }

    [Fact]
    public void TimeTheHostSpentOutsideLuaIsNotPutOnTheLuaCodeThatRunsNext()
    {
        var profiler = new FrameProfiler { Enabled = true };
        var sampler = new LuaProfiler(() => lua, folder);
        var work = (LuaTable)lua.DoFile("game/work.lua")[0]!;
        sampler.Start(profiler);
        for (var frame = 0; frame < 4; frame++)
        {
            profiler.BeginFrame();

            // 25 ms of the host's own work, then a Lua call of well under a millisecond.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (System.Diagnostics.Stopwatch.Frequency * 25 / 1000);
            // Spinning keeps the thread busy for the whole 25 ms, about 100 ms over the four
            // frames. If that were charged to Lua, the total would pass the limit of 8.
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(50);
            }

            // Settling between the host's work and the Lua call keeps the time before it from
            // being charged to tiny.
            sampler.Settle();
            work.TryCallFunction(new LuaKey("tiny"), out _);
        }

        profiler.EndFrame();
        sampler.Stop(profiler);
        Assert.True(profiler.SampleTotal < 8, $"{profiler.SampleTotal} samples put on Lua code that ran for microseconds");
    }

    [Fact]
    public void TheSlowFunctionIsOnTopWithItsFileRelativeToTheLuaFolder()
    {
        var profiler = new FrameProfiler { Enabled = true };
        var sampler = new LuaProfiler(() => lua, folder);
        var work = (LuaTable)lua.DoFile("game/work.lua")[0]!;
        sampler.Start(profiler);
        for (var frame = 0; frame < 5; frame++)
        {
            profiler.BeginFrame();
            work.TryCallFunction(new LuaKey("tick"), out _);
        }

        profiler.EndFrame();
        sampler.Stop(profiler);

        var names = new string?[3];
        var weights = new long[3];
        // Fills both arrays with the heaviest functions first, three at most here, and returns how
        // many it found.
        var n = profiler.TopFunctions(names, weights);
        Assert.True(n > 0, "no samples");
        Assert.Equal("game/work.lua:slowest", names[0]);
        // slowest loops 4,000,000 times against 40,000 in quick, so it must hold more than half of
        // the samples.
        Assert.True(weights[0] * 2 > profiler.SampleTotal, $"slowest has {weights[0]} of {profiler.SampleTotal} samples");

        var folded = new StringWriter();
        profiler.WriteFoldedStacks(folded);
        var lines = folded.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("game/work.lua:function@13:15;", StringComparison.Ordinal) && l.Contains(";game/work.lua:slowest:4 ", StringComparison.Ordinal));
        Assert.DoesNotContain(folder, folded.ToString(), StringComparison.Ordinal);
    }
}
