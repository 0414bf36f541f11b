namespace Lanternfall.Bench;

internal static class Program
{
    /// <summary>
    /// Runs the chosen benchmarks; a benchmark that failed (a set-up that threw, no figures) fails the run.
    /// <c>--goals</c> runs the goal rows in short runs and fails when one misses its goal; <c>--goals WORD</c> runs
    /// only the rows whose name holds WORD.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args is ["--goals", .. var only] && only.Length <= 1)
        {
            return GoalCheck.Run(only.Length == 1 ? only[0] : null) == 0 ? 0 : 1;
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
