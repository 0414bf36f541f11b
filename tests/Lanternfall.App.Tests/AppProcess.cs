using System.Diagnostics;
using System.Text;

namespace Lanternfall.App.Tests;

/// <summary>Runs the built App as its own process, with a time limit, and collects what it printed.</summary>
public static class AppProcess
{
    /// <summary>The App's built entry assembly: the App project's output in the configuration of these tests.</summary>
    public static string AppDll { get; } = FindAppDll();

    public static async Task<AppResult> RunAsync(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        using var process = Start(args, environment);
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (stdout)
                {
                    stdout.AppendLine(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            throw new TimeoutException($"The App did not finish within {timeout.TotalSeconds} s. Output so far:\n{stdout}\n{stderr}");
        }

        // Wait for the asynchronous readers to drain.
        process.WaitForExit();
        return new AppResult(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Starts the App without waiting; the caller owns the process (used by kill tests).</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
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

        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the App.");
    }

    private static string FindAppDll()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir is null)
        {
            throw new InvalidOperationException("Could not find the repository root (Lanternfall.slnx) above the test folder.");
        }

        var dll = Path.Combine(dir.FullName, "src", "Lanternfall.App", "bin", configuration, "net10.0", "Lanternfall.App.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"Build the App first: {dll} is missing.", dll);
    }
}
