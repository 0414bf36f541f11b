using System.Diagnostics;
using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// LuaJIT's own sampling profiler (jit.profile) in the game's Lua state, its samples handed to the frame
/// profiler as each frame closes: stacks outermost first, each frame "file:function:line" (a function without a name
/// is "function@" and the line it is defined on) with paths relative to the Lua folder. A restart of the Lua host gets it again in the
/// new state. Off, it costs nothing: nothing is installed in the state.
/// </summary>
public sealed class LuaProfiler : IFrameSampler
{
    /// <summary>The Lua side: the sampler's callback keeps stamp, weight and stack; drain hands them over as one string.</summary>
    private const string Script = """
        local profile = require("jit.profile")
        local ffi = require("ffi")
        pcall(ffi.cdef, "typedef struct { long s; long ns; } lanternfall_clock; int clock_gettime(int, lanternfall_clock *);")
        local clock = ffi.new("lanternfall_clock")
        local function now()
          ffi.C.clock_gettime(1, clock)
          return tonumber(clock.s) * 1e9 + tonumber(clock.ns)
        end
        local stamps, weights, stacks, n = {}, {}, {}, 0
        local dumpstack, format, concat = profile.dumpstack, string.format, table.concat
        local M = {}
        local ok, core = pcall(require, "lanternfall.core")
        local watch = ok and type(core) == "table" and core.jitwatch or nil
        function M.start(mode)
          -- LuaJIT (2.1 of 2022) crashes when it samples while a trace handler is attached: the binding
          -- layer's watch for machine code failures is off while the profiler runs.
          if watch and watch.handler then jit.attach(watch.handler) end
          profile.start(mode, function(thread, samples)
            -- A sample taken while the host ran no Lua arrives with the next Lua code: the host calls settle
            -- (or drain) first, and what arrives there is left out.
            if dumpstack(thread, "pl", 1):sub(1, 9) == "profiler:" then return end
            n = n + 1
            stamps[n] = now()
            weights[n] = samples
            stacks[n] = dumpstack(thread, "pF\1lZ;", -64)
          end)
        end
        function M.stop()
          profile.stop()
          if watch and watch.handler then jit.attach(watch.handler, "trace") end
        end
        function M.settle() end
        function M.drain()
          if n == 0 then return nil end
          local lines = {}
          for i = 1, n do
            lines[i] = format("%.0f\t%d\t%s", stamps[i], weights[i], stacks[i])
            stamps[i], weights[i], stacks[i] = nil, nil, nil
          end
          n = 0
          return concat(lines, "\n")
        end
        return M
        """;

    private readonly Func<LuaState?> stateOf;
    private readonly string root;
    private readonly int intervalMilliseconds;
    private readonly Dictionary<string, int> stackIds = new(StringComparer.Ordinal);
    private LuaState? installed;
    private LuaTable? module;
    private LuaFunction? drain;
    private LuaFunction? settle;

    /// <param name="stateOf">The game's Lua state at the moment (null before the host starts).</param>
    /// <param name="luaFolder">The folder the scripts run from; stack paths are written relative to it.</param>
    /// <param name="intervalMilliseconds">How often a sample is taken.</param>
    public LuaProfiler(Func<LuaState?> stateOf, string luaFolder, int intervalMilliseconds = 1)
    {
        ArgumentNullException.ThrowIfNull(stateOf);
        ArgumentException.ThrowIfNullOrEmpty(luaFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(intervalMilliseconds, 1);
        this.stateOf = stateOf;
        root = Path.GetFullPath(luaFolder).TrimEnd('/') + "/";
        this.intervalMilliseconds = intervalMilliseconds;
    }

    public bool Running { get; private set; }

    /// <summary>Starts sampling (in the state there is now, or in the first one that comes) and feeds <paramref name="profiler"/>.</summary>
    public void Start(FrameProfiler profiler)
    {
        ArgumentNullException.ThrowIfNull(profiler);
        Running = true;
        profiler.Sampler = this;
        profiler.SampleInterval = Stopwatch.Frequency * intervalMilliseconds / 1000;
        Install();
    }

    /// <summary>Stops sampling; what was sampled stays in the profiler.</summary>
    public void Stop(FrameProfiler profiler)
    {
        ArgumentNullException.ThrowIfNull(profiler);
        if (Running)
        {
            Collect(profiler);
        }

        Running = false;
        Uninstall();
        if (ReferenceEquals(profiler.Sampler, this))
        {
            profiler.Sampler = null;
        }
    }

    /// <summary>
    /// Takes the samples that came due while the host ran no Lua, before Lua code they do not belong to runs:
    /// LuaJIT hands a sample over only when Lua next runs.
    /// </summary>
    public void Settle()
    {
        if (Running && settle is not null && installed is { IsDisposed: false })
        {
            settle.Call();
        }
    }

    public void Collect(FrameProfiler profiler)
    {
        if (!Running)
        {
            return;
        }

        if (!ReferenceEquals(installed, stateOf()) || installed is { IsDisposed: true })
        {
            // A restarted host: the old state went with its samples.
            Install();
        }

        if (drain is null || installed is null || installed.IsDisposed)
        {
            return;
        }

        string? text;
        try
        {
            text = drain.Invoke() as string;
        }
        catch (LuaException e)
        {
            Log.Warning($"Lua profiler: {e.Message}");
            return;
        }

        if (text is not null)
        {
            Add(profiler, text);
        }
    }

    /// <summary>A stack as jit.profile dumps it ("path:name\u0001path:line" per frame), written relative to the Lua folder.</summary>
    internal string Fold(ReadOnlySpan<char> raw, out string function)
    {
        var folded = new System.Text.StringBuilder(raw.Length);
        function = string.Empty;
        foreach (var range in raw.Split(';'))
        {
            var frame = raw[range];
            var mark = frame.IndexOf('\u0001');
            var named = mark < 0 ? frame : frame[..mark];
            var at = mark < 0 ? ReadOnlySpan<char>.Empty : frame[(mark + 1)..];
            if (folded.Length > 0)
            {
                folded.Append(';');
            }

            var start = folded.Length;
            var where = Relative(named);
            var lineCut = at.LastIndexOf(':');
            if (!at.IsEmpty && lineCut >= 0 && !named.SequenceEqual(at))
            {
                // A function without a name is known by the line it is defined on.
                var nameCut = where.LastIndexOf(':');
                if (nameCut >= 0 && IsNumber(where[(nameCut + 1)..]))
                {
                    folded.Append(where[..(nameCut + 1)]).Append("function@").Append(where[(nameCut + 1)..]);
                }
                else
                {
                    folded.Append(where);
                }

                function = folded.ToString(start, folded.Length - start);
                folded.Append(at[lineCut..]);
            }
            else
            {
                folded.Append(where);
                function = folded.ToString(start, folded.Length - start);
            }
        }

        return folded.ToString();
    }

    private static bool IsNumber(ReadOnlySpan<char> text) => !text.IsEmpty && !text.ContainsAnyExceptInRange('0', '9');

    private ReadOnlySpan<char> Relative(ReadOnlySpan<char> path)
        => path.StartsWith(root, StringComparison.Ordinal) ? path[root.Length..] : path;

    private void Add(FrameProfiler profiler, string text)
    {
        var lookup = stackIds.GetAlternateLookup<ReadOnlySpan<char>>();
        var span = text.AsSpan();
        var scale = Stopwatch.Frequency / 1e9;
        foreach (var lineRange in span.Split('\n'))
        {
            var line = span[lineRange];
            var tab1 = line.IndexOf('\t');
            if (tab1 < 0)
            {
                continue;
            }

            var rest = line[(tab1 + 1)..];
            var tab2 = rest.IndexOf('\t');
            if (tab2 < 0
                || !double.TryParse(line[..tab1], NumberStyles.Float, CultureInfo.InvariantCulture, out var nanoseconds)
                || !int.TryParse(rest[..tab2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var weight))
            {
                continue;
            }

            var raw = rest[(tab2 + 1)..];
            if (!lookup.TryGetValue(raw, out var id))
            {
                var folded = Fold(raw, out var function);
                id = profiler.InternStack(folded, function);
                stackIds.Add(raw.ToString(), id);
            }

            // The sampler stamps with the monotonic clock, the stopwatch's own on Linux.
            profiler.AddSample((long)(nanoseconds * scale), id, weight);
        }
    }

    private void Install()
    {
        Uninstall();
        var state = stateOf();
        if (state is null || state.IsDisposed)
        {
            return;
        }

        try
        {
            module = state.DoString(Script, "profiler")[0] as LuaTable;
            if (module is null)
            {
                return;
            }

            module.TryCallFunction(new LuaKey("start"), out _, "li" + intervalMilliseconds.ToString(CultureInfo.InvariantCulture));
            drain = module["drain"] as LuaFunction;
            settle = module["settle"] as LuaFunction;
            installed = state;
        }
        catch (LuaException e)
        {
            Log.Warning($"Lua profiler: cannot sample this Lua ({e.Message}).");
            module = null;
            drain = null;
            settle = null;
            installed = state;
        }
    }

    private void Uninstall()
    {
        if (installed is { IsDisposed: false } && module is not null)
        {
            try
            {
                module.TryCallFunction(new LuaKey("stop"), out _);
            }
            catch (LuaException e)
            {
                Log.Warning($"Lua profiler: {e.Message}");
            }
        }

        drain?.Dispose();
        settle?.Dispose();
        module?.Dispose();
        drain = null;
        settle = null;
        module = null;
        installed = null;
    }
}
