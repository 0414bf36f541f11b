/*
 * Runs the benchmarks named in a table of goals and judges each row by its measured figure. The
 * runner writes the table's classes into one shared list of reports, first those under a short
 * job, then the downloads under a longer one, and a row is evaluated only after both runs have
 * ended. One logger is passed to both runs and picks the JIT lines out of their output, which are
 * printed below the results. A row finds its reports by class, method name and any pinned
 * parameter, so the filter that decides what runs and the lookup that reads the figures share one
 * matching rule.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Lanternfall.Bench.Desktop;
using Lanternfall.Bench.Lua;
using Lanternfall.Bench.Net;
using Lanternfall.Bench.ProtocolCompiler;
using Lanternfall.Bench.Tweens;
using Lanternfall.Bench.UI;
using Lanternfall.Bench.Update;

namespace Lanternfall.Bench;

/// <summary>
/// The goal rows of bench/README.md in short runs (<c>--goals</c>, run by bench/check.sh): each figure printed
/// beside its goal, and the JIT state of every Lua benchmark process. Ratios are of medians within the one run.
/// Returns the number of goals missed (a row without figures counts as missed).
/// </summary>
internal static class GoalCheck
{
    private const long MiB = 1024 * 1024;

    /// <summary>
    /// A ratio measure needs a baseline method, because Evaluate divides by or into its report;
    /// absolute measures pass null. The limit is in the measure's own unit: a factor, bytes or
    /// milliseconds. Where a class has a parameter that changes the meaning of the row, pin it as
    /// the window rows do, or the row reads whichever case is found first.
    /// </summary>
    private static readonly Goal[] Goals =
    [
        new("forwarder vs raw pcall (JIT on)", typeof(ForwarderBenchmark), nameof(ForwarderBenchmark.Forwarder), nameof(ForwarderBenchmark.RawPcall), Measure.TimeRatioAtMost, 1.5),
        new("NLua vs forwarder, times faster (JIT on)", typeof(ForwarderBenchmark), nameof(ForwarderBenchmark.Forwarder), nameof(ForwarderBenchmark.NLuaForwarder), Measure.SpeedRatioAtLeast, 3),
        new("ByteBuffer WriteInt vs raw C function (JIT on)", typeof(MethodCallBenchmark), nameof(MethodCallBenchmark.BufferWriteInt), nameof(MethodCallBenchmark.RawCFunction), Measure.TimeRatioAtMost, 1.5),
        new("ByteBuffer ReadInt vs raw C function (JIT on)", typeof(MethodCallBenchmark), nameof(MethodCallBenchmark.BufferReadInt), nameof(MethodCallBenchmark.RawCFunction), Measure.TimeRatioAtMost, 1.5),
        new("string + object member vs raw (JIT on)", typeof(MethodCallBenchmark), nameof(MethodCallBenchmark.StringAndObject), nameof(MethodCallBenchmark.RawCFunction), Measure.TimeRatioAtMost, 2),
        new("echo, polled, speed vs batched raw echo", typeof(EchoBenchmark), nameof(EchoBenchmark.SocketClientEchoPolled), nameof(EchoBenchmark.RawNetworkStreamBatchedEcho), Measure.SpeedRatioAtLeast, 0.8),
        new("echo, allocation vs batched raw echo", typeof(EchoBenchmark), nameof(EchoBenchmark.SocketClientEchoPolled), nameof(EchoBenchmark.RawNetworkStreamBatchedEcho), Measure.AllocationRatioAtMost, 2),
        new("ByteBuffer 1 KB message, speed vs BinaryPrimitives", typeof(ByteBufferBenchmark), nameof(ByteBufferBenchmark.ByteBufferRoundTrip), nameof(ByteBufferBenchmark.RawRoundTrip), Measure.SpeedRatioAtLeast, 0.5),
        new("protocol compile, one 1 MB file, allocated (5x input)", typeof(ProtocolCompileBenchmark), nameof(ProtocolCompileBenchmark.OneLargeFile), null, Measure.BytesAtMost, 5 * MiB),
        new("10,000 tweens vs plain loop", typeof(TweenFrameBenchmark), nameof(TweenFrameBenchmark.Runner), nameof(TweenFrameBenchmark.PlainLoop), Measure.TimeRatioAtMost, 1.5),
        new("10,000 tweens, allocated per frame", typeof(TweenFrameBenchmark), nameof(TweenFrameBenchmark.Runner), null, Measure.BytesAtMost, 0),
        new("1,000 Lua-stepped glides vs direct calls (JIT on)", typeof(LuaStepBenchmark), nameof(LuaStepBenchmark.GlideSteps), nameof(LuaStepBenchmark.DirectCalls), Measure.TimeRatioAtMost, 1.5),
        new("1,000 Lua-stepped glides vs direct calls (JIT off)", typeof(LuaStepBenchmark), nameof(LuaStepBenchmark.GlideStepsJitOff), nameof(LuaStepBenchmark.DirectCallsJitOff), Measure.TimeRatioAtMost, 1.5),
        new("rich text rebuild vs plain text", typeof(RichTextRebuildBenchmark), nameof(RichTextRebuildBenchmark.RichRebuild), nameof(RichTextRebuildBenchmark.PlainRebuild), Measure.TimeRatioAtMost, 3),
        new("list of 100,000 scrolled, Lua callbacks, per frame", typeof(ListScrollBenchmark), nameof(ListScrollBenchmark.ScrollFrameLua), null, Measure.MillisecondsAtMost, 4),
        new("10 particle systems of 1,000, per frame (headless)", typeof(ParticleBenchmark), nameof(ParticleBenchmark.ParticleEffects), null, Measure.MillisecondsAtMost, 2),
        new("window, 400 switches: draw list fps vs raw rlgl", typeof(WindowDrawBenchmark), nameof(WindowDrawBenchmark.BackendDrawList), nameof(WindowDrawBenchmark.RawRlglQuads), Measure.SpeedRatioAtLeast, 0.8, Interleaved: true),
        new("window, 400 switches: engine frame fps vs raw rlgl", typeof(WindowDrawBenchmark), nameof(WindowDrawBenchmark.BackendEngineFrame), nameof(WindowDrawBenchmark.RawRlglQuads), Measure.SpeedRatioAtLeast, 0.8, Interleaved: true),
        new("10 particle systems of 1,000 in a window vs plain images", typeof(ParticleWindowBenchmark), nameof(ParticleWindowBenchmark.ParticleEffects), nameof(ParticleWindowBenchmark.ImagesMovedFromCode), Measure.TimeRatioAtMost, 1, Windowed: true),
        new("download from nginx, speed vs curl", typeof(DownloadBenchmark), nameof(DownloadBenchmark.GameDownloadRoutine), nameof(DownloadBenchmark.CurlOneProcess), Measure.SpeedRatioAtLeast, 0.9),
        new("download from nginx, allocated per 49 MiB", typeof(DownloadBenchmark), nameof(DownloadBenchmark.GameDownloadRoutine), null, Measure.BytesAtMost, MiB),
        new("download from nginx, six at a time, speed vs curl", typeof(ParallelDownloadBenchmark), nameof(ParallelDownloadBenchmark.GameParallelNginx), nameof(ParallelDownloadBenchmark.CurlParallelNginx), Measure.SpeedRatioAtLeast, 0.9),
    ];

    /// <summary>
    /// A new member needs its own arms in Evaluate and Shown: their default arms would compute it
    /// as milliseconds and print it as a ratio, and its limit would count as an upper one.
    /// </summary>
    private enum Measure
    {
        /// <summary>Median time over the baseline's: at most the limit.</summary>
        TimeRatioAtMost,

        /// <summary>The baseline's median time over this one's (how many times as fast): at least the limit.</summary>
        SpeedRatioAtLeast,

        /// <summary>
        /// Bytes allocated per operation over the baseline's: with a limit of 2, 300 B against 150
        /// B is just met.
        /// </summary>
        AllocationRatioAtMost,
        /// <summary>
        /// Bytes allocated per operation, with no baseline; a limit of 0 is met only when nothing
        /// is allocated.
        /// </summary>
        BytesAtMost,
        /// <summary>
        /// Median time of one operation, converted from the nanoseconds in which the statistics are
        /// kept.
        /// </summary>
        MillisecondsAtMost,
    }

    /// <param name="only">Runs only the goal rows whose name holds this text (for one's own rows); null runs them all.</param>
    public static int Run(string? only = null)
    {
        // The match ignores case and may pick several rows: "tweens" picks both the time and the
        // allocation row of the 10,000 tweens.
        var chosen = only is null ? Goals : Goals.Where(g => g.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToArray();
        // Without this check a mistyped name would run nothing and return 0, which a caller reads
        // as every goal met.
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"No goal row's name holds '{only}'.");
            return 1;
        }

        var jitLines = new JitLines();
        var artifacts = Path.Combine(Path.GetTempPath(), "lanternfall-bench-goals");

        // Short runs; the download's operations are long (a quarter of a second), so they are run as single
        // operations per iteration.
        var quick = Job.ShortRun.WithId("short");
        // Two warm-up iterations and seven measured ones in a single process; the row's figure is
        // the median of the measured ones.
        var download = Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(7).WithId("download");
        var reports = new List<BenchmarkReport>();
        // A class listed here gets the download job, and any other class in the table gets the
        // short one.
        Type[] downloads = [typeof(DownloadBenchmark), typeof(ParallelDownloadBenchmark)];
        // Several rows share a class, so it is handed to the runner once and the config's filter
        // picks the methods.
        var chosenTypes = chosen.Select(static g => g.Type).Distinct().ToArray();
        foreach (var (types, job) in new[] { (chosenTypes.Where(t => !downloads.Contains(t)).ToArray(), quick), (chosenTypes.Where(downloads.Contains).ToArray(), download) })
        {
            // One group is empty whenever the chosen rows are all downloads or all something else.
            if (types.Length == 0)
            {
                continue;
            }

            // The filter is given all chosen rows, not just this group's; the types passed to the
            // runner keep the groups apart.
            var config = Config(job, jitLines, artifacts, chosen);
            foreach (var summary in BenchmarkRunner.Run(types, config))
            {
                reports.AddRange(summary.Reports);
            }
        }

        var misses = 0;
        Console.WriteLine();
        Console.WriteLine($"{"goal row",-58} {"figure",14}  {"goal",-16} result");
        foreach (var goal in chosen)
        {
            // Both runs' reports are searched, so rows print in table order whatever order they
            // ran in.
            var (figure, met) = Evaluate(goal, reports);
            misses += met ? 0 : 1;
            Console.WriteLine($"{goal.Name,-58} {figure,14}  {Shown(goal),-16} {(met ? "met" : "MISSED")}");
        }

        Console.WriteLine();
        Console.WriteLine("JIT state of the Lua benchmark processes (at set-up and clean-up of each):");
        // Each process reports its state twice, so equal lines collapse into one; a state that
        // changed between set-up and clean-up still shows as two.
        foreach (var line in jitLines.Distinct())
        {
            Console.WriteLine("  " + line);
        }

        Console.WriteLine($"(BenchmarkDotNet's own log and tables: {artifacts})");
        return misses;
    }

    /// <summary>
    /// Starting from an empty config leaves jitLines as the only logger, which keeps the runner's
    /// progress off the console. The filter also drops parameter cases no row reads, such as the
    /// window benchmark with Interleaved false. Grouping by category lets a class hold one baseline
    /// per category.
    /// </summary>
    private static IConfig Config(Job job, JitLines jitLines, string artifacts, Goal[] chosen)
    {
        // The goal runs take their job and diagnosers from here alone (the classes' own jobs would run too).
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddColumn(CategoriesColumn.Default)
            .AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory)
            .AddExporter(MarkdownExporter.GitHub)
            .AddLogger(jitLines)
            .AddFilter(new SimpleFilter(c => chosen.Any(g => g.Covers(c))))
            .WithArtifactsPath(artifacts)
            .WithOptions(ConfigOptions.JoinSummary | ConfigOptions.DisableLogFile);
        // With the global config alone in force, the memory diagnoser added above is the one the
        // byte and allocation rows depend on.
        config.UnionRule = ConfigUnionRule.AlwaysUseGlobal;
        return config;
    }

    private static (string Figure, bool Met) Evaluate(Goal goal, List<BenchmarkReport> reports)
    {
        var ours = Find(reports, goal, goal.Method);
        var baseline = goal.Baseline is null ? null : Find(reports, goal, goal.Baseline);
        // A benchmark that failed or never ran has no statistics. The null-forgiving operators
        // below rely on this check, which asks for a baseline only where the row names one.
        if (ours?.ResultStatistics is null || (goal.Baseline is not null && baseline?.ResultStatistics is null))
        {
            return ("no figures", false);
        }

        // An unknown allocation becomes NaN, and as every comparison with NaN is false, the row
        // counts as missed.
        double Bytes(BenchmarkReport r) => r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? double.NaN;
        // With medians of 1,200 ns for ours and 1,000 ns for the baseline, the time ratio is 1.2
        // and the speed ratio 0.83. The default arm is milliseconds: 3,500,000 ns gives 3.5.
        var value = goal.Measure switch
        {
            Measure.TimeRatioAtMost => ours.ResultStatistics.Median / baseline!.ResultStatistics!.Median,
            Measure.SpeedRatioAtLeast => baseline!.ResultStatistics!.Median / ours.ResultStatistics.Median,
            Measure.AllocationRatioAtMost => Bytes(ours) / Bytes(baseline!),
            Measure.BytesAtMost => Bytes(ours),
            _ => ours.ResultStatistics.Median / 1e6,
        };
        // The unrounded value is compared, and a value equal to the limit passes. A ratio of 1.504
        // therefore prints as 1.50x but misses a limit of 1.5.
        var met = goal.Measure == Measure.SpeedRatioAtLeast ? value >= goal.Limit : value <= goal.Limit;
        var figure = goal.Measure switch
        {
            Measure.BytesAtMost => value.ToString("N0", CultureInfo.InvariantCulture) + " B",
            Measure.MillisecondsAtMost => value.ToString("F2", CultureInfo.InvariantCulture) + " ms",
            _ => value.ToString("F2", CultureInfo.InvariantCulture) + "x",
        };
        return (figure, met);
    }

    /// <summary>
    /// Takes the first match in run order, or null when the benchmark left no report.
    /// </summary>
    private static BenchmarkReport? Find(List<BenchmarkReport> reports, Goal goal, string method)
        => reports.FirstOrDefault(r => goal.Matches(r.BenchmarkCase, method));

    /// <summary>
    /// Writes the limit in the same unit as Evaluate's figure, with the sign of the comparison made
    /// there: 5 MiB shows as "&lt;= 5,242,880 B".
    /// </summary>
    private static string Shown(Goal goal) => goal.Measure switch
    {
        Measure.SpeedRatioAtLeast => $">= {goal.Limit.ToString(CultureInfo.InvariantCulture)}x",
        Measure.BytesAtMost => $"<= {goal.Limit.ToString("N0", CultureInfo.InvariantCulture)} B",
        Measure.MillisecondsAtMost => $"<= {goal.Limit.ToString(CultureInfo.InvariantCulture)} ms",
        _ => $"<= {goal.Limit.ToString(CultureInfo.InvariantCulture)}x",
    };

    /// <summary>
    /// A goal row: a benchmark method, the baseline it is compared with (or none for an absolute figure), the limit,
    /// and the parameter values of the rows it reads (any when not given).
    /// </summary>
    private sealed record Goal(string Name, Type Type, string Method, string? Baseline, Measure Measure, double Limit, bool? Interleaved = null, bool? Windowed = null)
    {
        /// <summary>
        /// Used as the run filter; the baseline must be let through too, or a ratio row would end
        /// with no figures.
        /// </summary>
        public bool Covers(BenchmarkCase c) => Matches(c, Method) || (Baseline is not null && Matches(c, Baseline));

        /// <summary>
        /// A null parameter is not checked. A pinned one must exist in the case under that name
        /// with an equal value, so pinning a parameter the class lacks matches nothing.
        /// </summary>
        public bool Matches(BenchmarkCase c, string method)
            => c.Descriptor.Type == Type && c.Descriptor.WorkloadMethod.Name == method
                && (Interleaved is null || c.Parameters.Items.Any(p => p.Name == nameof(WindowDrawBenchmark.Interleaved) && Equals(p.Value, Interleaved)))
                && (Windowed is null || c.Parameters.Items.Any(p => p.Name == nameof(ParticleWindowBenchmark.Windowed) && Equals(p.Value, Windowed)));
    }

    /// <summary>Keeps the JIT lines the benchmark processes print (and nothing else reaches the console).</summary>
    private sealed class JitLines : List<string>, ILogger
    {
        public string Id => nameof(JitLines);

        public int Priority => 0;

        /// <summary>
        /// Each call's text is examined by itself, so a benchmark name or marker is recognised only
        /// if it arrives whole in one call.
        /// </summary>
        public void Write(LogKind logKind, string text) => Keep(text);

        public void WriteLine()
        {
        }

        public void WriteLine(LogKind logKind, string text) => Keep(text);

        public void Flush()
        {
        }

        /// <summary>
        /// Carried from one call to the next: the name last announced labels the JIT lines that
        /// follow, and "?" labels any that come before the first name.
        /// </summary>
        private string benchmark = "?";

        private void Keep(string text)
        {
            // The runner names each benchmark before it starts its process ("// Benchmark: Type.Row: job"); a
            // row's description may hold a colon, the job's text holds none.
            const string Named = "// Benchmark: ";
            if (text.StartsWith(Named, StringComparison.Ordinal))
            {
                var name = text[Named.Length..];
                // The last colon is the one before the job: "Type.Row: a: short" gives "Type.Row:
                // a".
                var colon = name.LastIndexOf(": ", StringComparison.Ordinal);
                benchmark = (colon < 0 ? name : name[..colon]).Trim();
                return;
            }

            // The marker may stand anywhere in the text, so a prefix before it does no harm; text
            // without it is dropped.
            var at = text.IndexOf(BenchLua.Marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // The process's own label is the class; the runner's name says which row it ran.
                var state = text[(at + BenchLua.Marker.Length)..];
                // Here the first colon ends the process's label, unlike the name above, and
                // whatever follows it is kept whole. With no colon the entire remainder is the
                // state.
                var label = state.IndexOf(": ", StringComparison.Ordinal);
                Add(benchmark + ": JIT " + (label < 0 ? state : state[(label + 2)..]).Trim());
            }
        }
    }
}
