/*
 * Runs the built App in a child process so that tests can watch its output and kill it at any
 * moment. Start launches it and queues both output streams from event handlers; WaitFor takes
 * lines off that queue, keeps them in seen and stops at the first match. Dispose kills the process
 * if it is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lanternfall.Client.Tests.Update;

/// <summary>The App run headless as a child process, its standard output read line by line.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the process's output handlers on other threads and emptied by WaitFor, hence a
    /// blocking collection; seen is touched only by the reader.
    /// </summary>
    private readonly BlockingCollection<string> lines = [];
    private readonly List<string> seen = [];

    private AppProcess(Process process)
    {
        this.process = process;
    }

    public IReadOnlyList<string> Seen => seen;

    /// <summary>The App's built dll beside this test assembly's configuration (Debug or Release).</summary>
    public static string AppDll()
    {
        // Climbs from the test output folder to the one holding the solution file; dir becomes
        // null if the root is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "Lanternfall.App", "bin", configuration, "net10.0", "Lanternfall.App.dll");
        Assert.True(File.Exists(dll), $"the App is not built at {dll}");
        return dll;
    }

    public static AppProcess Start(params string[] arguments)
    {
        // Prefers the host that runs the tests; an unset or empty variable falls back to "dotnet"
        // from the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AppDll());
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        var process = new Process { StartInfo = start };
        var app = new AppProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream and is not a line.
            if (e.Data is not null)
            {
                app.lines.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                app.lines.Add("[stderr] " + e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    /// <summary>Waits for an output line that matches; false when the time runs out or the process ended first.</summary>
    public bool WaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            // The short wait lets the loop recheck the deadline and the exit of a silent process.
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(50)))
            {
                // Lines are consumed even when they don't match, so a later call can't find one
                // that an earlier call passed over.
                seen.Add(line);
                if (match(line))
                {
                    return true;
                }
            }
            else if (process.HasExited && lines.Count == 0)
            {
                // Exit alone is not enough: lines still queued are matched first.
                return false;
            }
        }

        return false;
    }

    /// <summary>Ends the process at once (SIGKILL): nothing of it runs after this.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(10_000);
    }

    /// <summary>
    /// Covers only lines WaitFor has taken; those still queued are missing.
    /// </summary>
    public string Tail(int count = 12) => string.Join("\n", seen.TakeLast(count));

    public void Dispose()
    {
        Kill();
        process.Dispose();
        lines.Dispose();
    }
}
