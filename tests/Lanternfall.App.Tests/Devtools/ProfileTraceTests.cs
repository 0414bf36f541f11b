/*
 * Profiles one run of a Lua game that spends its time in a single function, then checks the two
 * files the run leaves: the JSON trace and the folded stacks beside it. Trace events are split by
 * category into frames, phases and samples, and nesting is judged by time alone: an event is
 * inside another when its start and end fall within the other's. The expected names contain line
 * numbers of the embedded script, so adding or moving a line there changes what the assertions
 * must look for.
 */
using System.Globalization;
using System.Text.Json;

namespace Lanternfall.App.Tests.Devtools;

/// <summary>
/// --profile on the real App: the trace is JSON a trace viewer reads, every frame holds every phase of the
/// game's frame, the Lua samples sit inside the phases, and the folded stacks put the slow function on top.
/// </summary>
public sealed class ProfileTraceTests : IDisposable
{
    /// <summary>
    /// Sets the run length, the count in the closing message and the expected frame numbers, which
    /// must agree.
    /// </summary>
    private const int Frames = 40;

    /// <summary>
    /// Each frame must hold at least these names; their order, repeats and further phases are not
    /// checked.
    /// </summary>
    private static readonly string[] Phases =
        ["Input", "Update", "Lua update", "Network delivery", "Routines", "Tweens", "After update", "Layout", "Drawing", "End of frame"];

    private readonly string root = Directory.CreateTempSubdirectory("lf-profile-").FullName;

    private string LuaDir => Path.Combine(root, "lua");

    [Fact]
    public async Task TheTraceHoldsEveryPhaseOfEveryFrameAndTheSlowFunctionTopsTheStacks()
    {
        Directory.CreateDirectory(Path.Combine(LuaDir, "framework"));
        File.WriteAllText(Path.Combine(LuaDir, "framework", "luaMain.lua"), """
            luaMain = {}
            local function crunch()
              local x = 0
              for i = 1, 300000 do x = x + math.sin(i) end
              return x
            end
            function luaMain:start() end
            function luaMain:update()
              local x = crunch()
              return x
            end
            """);
        // The test does not create the "out" folder, so the App has to.
        var trace = Path.Combine(root, "out", "run.json");
        var result = await AppProcess.RunAsync(
            ["--headless", "--unpaced", "--scene", "Main", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(root, "data"), "--lua", LuaDir, "--profile", trace],
            TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains($"[info] Profile written to {trace} ({Frames} frames)", result.Lines);

        using var json = JsonDocument.Parse(File.ReadAllBytes(trace));
        // Only "X" events, which carry both a start and a duration, are kept; the others may lack
        // "dur". "args" is optional and falls back to default.
        var events = json.RootElement.GetProperty("traceEvents").EnumerateArray()
            .Where(e => e.GetProperty("ph").GetString() == "X")
            .Select(e => (Name: e.GetProperty("name").GetString()!, Cat: e.GetProperty("cat").GetString()!, Ts: e.GetProperty("ts").GetDouble(), Dur: e.GetProperty("dur").GetDouble(), Args: e.TryGetProperty("args", out var a) ? a : default))
            .ToList();
        var frames = events.Where(e => e.Cat == "frame").ToList();
        // Comparing the whole sequence 1 to 40 catches a missing, repeated or misplaced frame.
        Assert.Equal(Enumerable.Range(1, Frames), frames.Select(f => f.Args.GetProperty("frame").GetInt32()));
        foreach (var frame in frames)
        {
            // The 0.01 allows for rounding in the sums: in a frame from 100 to 150, a phase ending
            // at 150.005 counts and one ending at 150.02 does not.
            var inside = events.Where(e => e.Cat == "phase" && e.Ts >= frame.Ts && e.Ts + e.Dur <= frame.Ts + frame.Dur + 0.01).Select(e => e.Name).ToHashSet();
            Assert.True(Phases.All(inside.Contains), $"frame {frame.Args.GetProperty("frame").GetInt32()} has {string.Join(", ", inside)}");
        }

        // The samples nest inside the phase they were taken in: the slow function's inside Lua update.
        var crunches = events.Where(e => e.Cat == "sample" && e.Name == "framework/luaMain.lua:crunch:4").ToList();
        var luaUpdates = events.Where(e => e.Name == "Lua update").ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(crunches);
        Assert.All(crunches, s => Assert.Contains(luaUpdates, u => s.Ts >= u.Ts && s.Ts + s.Dur <= u.Ts + u.Dur + 0.01));

        var folded = File.ReadAllLines(Path.ChangeExtension(trace, ".folded"));
        // Each line is a stack, a space and a count. The cut is at the last space, since names can
        // hold spaces too: "a;b c 12" gives "a;b c" and 12.
        var heaviest = folded.Select(l => (Stack: l[..l.LastIndexOf(' ')], Count: long.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture))).MaxBy(l => l.Count);
        Assert.EndsWith(";framework/luaMain.lua:crunch:4", heaviest.Stack, StringComparison.Ordinal);
        Assert.Contains(";framework/luaMain.lua:function@8:9;", heaviest.Stack, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
