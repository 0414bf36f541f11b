using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Lanternfall.EndToEnd.Tests;

/// <summary>
/// An X server of this test's own (Xvfb), so that its pointer and keyboard are not shared with the window
/// tests of other test processes, which run at the same time on the display of <c>xvfb-run</c>. While it
/// lives, this process's DISPLAY names it (for the X calls of this process and the App it starts).
/// </summary>
internal sealed partial class PrivateDisplay : IDisposable
{
    private readonly Process server;
    private readonly string? previous;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
        previous = Environment.GetEnvironmentVariable("DISPLAY");
        Use(name);
    }

    /// <summary>The display's name, such as ":7".</summary>
    public string Name { get; }

    public static PrivateDisplay Start()
    {
        var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("Xvfb could not be started (Debian package xvfb; scripts/setup.sh --tests installs it).");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(20)) || read.Result is not { } line || !int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it opened.");
        }

        return new PrivateDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (previous is null)
        {
            _ = unsetenv("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", null);
        }
        else
        {
            Use(previous);
        }

        if (!server.HasExited)
        {
            server.Kill();
        }

        server.WaitForExit(5000);
        server.Dispose();
    }

    // The X library reads the C environment, which Environment.SetEnvironmentVariable does not change.
    private static void Use(string name)
    {
        if (setenv("DISPLAY", name, 1) != 0)
        {
            throw new InvalidOperationException("DISPLAY could not be set.");
        }

        Environment.SetEnvironmentVariable("DISPLAY", name);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
