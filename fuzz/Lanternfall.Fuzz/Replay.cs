/*
 * Replays given files through one target and turns the outcome into an exit status. Each file runs
 * on a worker thread of its own, which hands any exception back to the calling thread to be
 * printed and counted before the next file starts. A run over the time limit ends the whole replay
 * with status 1, with no summary line.
 */
using System.Diagnostics;

namespace Lanternfall.Fuzz;

/// <summary>Runs a target once on each given input, each within a time bound, and says which failed.</summary>
internal static class Replay
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    public static int Run(FuzzTarget target, string[] paths)
    {
        // Folders are read one level deep in ordinal order; dot files and README.txt are dropped
        // even when named directly.
        var files = paths.SelectMany(p => Directory.Exists(p) ? Directory.GetFiles(p).Order(StringComparer.Ordinal) : (IEnumerable<string>)[p])
            .Where(f => !Path.GetFileName(f).StartsWith('.') && Path.GetFileName(f) != "README.txt")
            .ToList();
        var failed = 0;
        foreach (var file in files)
        {
            Exception? error = null;
            var clock = Stopwatch.StartNew();
            var worker = new Thread(() =>
            {
                try
                {
                    target.Run(File.ReadAllBytes(file));
                    MemoryBound.Check();
                }
                catch (Exception e)
                {
                    // Kept for the caller, since an exception escaping a thread would end the
                    // process.
                    error = e;
                }
            }, 8 << 20);
            // A hung background thread cannot keep the process alive once the replay returns.
            worker.IsBackground = true;
            worker.Start();
            if (!worker.Join(TimeLimit))
            {
                Console.WriteLine($"{target.Name}: HANG (over {TimeLimit.TotalSeconds:0} s) {file}");
                return 1;
            }

            if (error is not null)
            {
                failed++;
                Console.WriteLine($"{target.Name}: FAIL {file}: {error.GetType().Name}: {error.Message}");
                Console.WriteLine(error.StackTrace);
            }
        }

        Console.WriteLine($"{target.Name}: {files.Count - failed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }
}
