using System.Diagnostics;

namespace Lanternfall.TestSupport;

/// <summary>
/// A PulseAudio server to play into and record from: the one scripts/test.sh starts (PULSE_SERVER), or else one
/// of this test process's own, on a socket in a temporary folder, ended when the process exits. Each
/// <see cref="Record"/> makes a null sink of its own, so recordings of tests side by side never mix.
/// </summary>
public sealed class SoundServer
{
    private static readonly Lazy<SoundServer> SharedServer = new(Start);

    private SoundServer(string address)
    {
        Address = address;
    }

    /// <summary>The server the tests of this process use.</summary>
    public static SoundServer Shared => SharedServer.Value;

    /// <summary>The server's address, as PULSE_SERVER takes it.</summary>
    public string Address { get; }

    /// <summary>
    /// Makes a null sink and records its monitor (48 kHz, mono) until the recording is stopped. The sink does not
    /// rewind: one that does hands its monitor silence in bursts and drops it at other times, so the recording's
    /// time would not be the time things played.
    /// </summary>
    public SoundRecording Record()
    {
        var sink = "lanternfall_" + Guid.NewGuid().ToString("N")[..8];
        var module = Tool("pactl", "load-module", "module-null-sink", $"sink_name={sink}", "rate=48000", "channels=2", "norewinds=1").Trim();
        return SoundRecording.Start(this, sink, module);
    }

    internal string Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["PULSE_SERVER"] = Address;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(10)) || p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}{output}");
        }

        return output;
    }

    private static SoundServer Start()
    {
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } given)
        {
            var server = new SoundServer(given);
            server.Tool("pactl", "info");
            return server;
        }

        var folder = Directory.CreateTempSubdirectory("lf-pulse-").FullName;
        var socket = Path.Combine(folder, "native");
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "-L", "module-null-sink sink_name=lanternfall rate=48000",
                 })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = folder;
        start.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "run");
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The sound tests need PulseAudio: install it with scripts/setup.sh --tests.", e);
        }

        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        };
        var own = new SoundServer("unix:" + socket);
        for (var i = 0; i < 100; i++)
        {
            if (File.Exists(socket))
            {
                try
                {
                    own.Tool("pactl", "info");
                    return own;
                }
                catch (InvalidOperationException)
                {
                }
            }

            if (process.HasExited)
            {
                break;
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("The PulseAudio server of the sound tests did not start.");
    }
}
