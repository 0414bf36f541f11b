using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Lanternfall.TestSupport;

/// <summary>
/// The built App run as its own process. <see cref="RunAsync"/> runs it to its end within a time limit and
/// collects what it printed; <see cref="Start"/> leaves it running and reads its output line by line, for tests
/// that wait for a moment in its run or kill it.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    private readonly List<string> seen = [];

    private AppProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>The folder holding Lanternfall.slnx, above the test's own folder.</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>The App's built entry assembly: the App project's output in the configuration of these tests.</summary>
    public static string AppDll { get; } = FindAppDll();

    /// <summary>The lines read so far by <see cref="WaitFor"/>; standard error lines start with "[stderr] ".</summary>
    public IReadOnlyList<string> Seen => seen;

    /// <summary>Runs the App to its end; kills it and raises <see cref="TimeoutException"/> past <paramref name="timeout"/>.</summary>
    public static Task<AppResult> RunAsync(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
        => RunAsync(StartInfo(args, environment), timeout);

    /// <summary>Runs any program to its end with its output redirected; kills it past <paramref name="timeout"/>.</summary>
    public static async Task<AppResult> RunAsync(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = new Process { StartInfo = start };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().ConfigureAwait(false);
            throw new TimeoutException($"{Path.GetFileName(start.FileName)} did not finish within {timeout.TotalSeconds} s. Output so far:\n{stdout}\n{stderr}");
        }

        // Wait for the asynchronous readers to drain.
        process.WaitForExit();
        return new AppResult(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Starts the App and reads its output in the background; disposing kills it.</summary>
    public static AppProcess Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var process = new Process { StartInfo = StartInfo(args, environment) };
        var app = new AppProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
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
        ArgumentNullException.ThrowIfNull(match);
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(50)))
            {
                seen.Add(line);
                if (match(line))
                {
                    return true;
                }
            }
            else if (process.HasExited && lines.Count == 0)
            {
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

    /// <summary>The last lines read, for failure messages.</summary>
    public string Tail(int count = 12) => string.Join("\n", seen.TakeLast(count));

    public void Dispose()
    {
        Kill();
        process.Dispose();
        lines.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string>? environment)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(AppDll)!,
        };
        start.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                start.Environment[k] = v;
            }
        }

        return start;
    }

    private static string FindRepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Could not find the repository root (Lanternfall.slnx) above the test folder.");
    }

    private static string FindAppDll()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var dll = Path.Combine(RepositoryRoot, "src", "Lanternfall.App", "bin", configuration, "net10.0", "Lanternfall.App.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"Build the App first: {dll} is missing.", dll);
    }
}
