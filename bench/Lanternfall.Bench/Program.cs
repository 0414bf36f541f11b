namespace Lanternfall.Bench;

internal static class Program
{
    /// <summary>
    /// Runs the chosen benchmarks; a benchmark that failed (a set-up that threw, no figures) fails the run.
    /// <c>--goals</c> runs the goal rows in short runs and fails when one misses its goal; <c>--goals TEXT</c> only
    /// the rows whose name holds TEXT (<c>--goals download</c>).
    /// </summary>
    private static int Main(string[] args)
    {
        if (args is ["--goals"] or ["--goals", _])
        {
            return GoalCheck.Run(args.Length > 1 ? args[1] : null) == 0 ? 0 : 1;
        }

        var summaries = BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        var failed = summaries.Sum(static s => s.Reports.Count(static r => !r.Success) + (s.HasCriticalValidationErrors ? 1 : 0));
        if (failed > 0)
        {
            Console.Error.WriteLine($"{failed} benchmark(s) failed or gave no figures.");
            return 1;
        }

        return 0;
    }
}
