using System.Diagnostics;

namespace Lanternfall.TestSupport;

/// <summary>What a null sink of <see cref="SoundServer"/> plays, recorded from its monitor as 48 kHz mono samples.</summary>
public sealed class SoundRecording : IDisposable
{
    public const int Rate = 48000;
    private readonly SoundServer server;
    private readonly string module;
    private readonly Process recorder;
    private readonly MemoryStream bytes = new();
    private readonly Task copying;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool stopped;

    private SoundRecording(SoundServer server, string sink, string module, Process recorder)
    {
        this.server = server;
        Sink = sink;
        this.module = module;
        this.recorder = recorder;
        copying = recorder.StandardOutput.BaseStream.CopyToAsync(bytes);
    }

    /// <summary>How long the recording has run: the time in the recording of what plays now (give or take the device's latency).</summary>
    public double Seconds => clock.Elapsed.TotalSeconds;

    /// <summary>The sink that a program plays into when started with <see cref="Environment"/>.</summary>
    public string Sink { get; }

    /// <summary>The variables that send a program's sound to this recording.</summary>
    public IDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = server.Address,
        ["PULSE_SINK"] = Sink,
    };

    /// <summary>Stops recording and gives what was heard.</summary>
    public SoundTrace Stop()
    {
        if (!stopped)
        {
            stopped = true;
            // The recorder is asked to stop after its last buffer has arrived.
            Thread.Sleep(200);
            recorder.Kill();
            recorder.WaitForExit();
            copying.Wait(TimeSpan.FromSeconds(5));
            server.Tool("pactl", "unload-module", module);
        }

        var raw = bytes.ToArray();
        var samples = new float[raw.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(raw[2 * i] | (raw[2 * i + 1] << 8)) / 32768f;
        }

        return new SoundTrace(samples, Rate);
    }

    public void Dispose()
    {
        if (!stopped)
        {
            Stop();
        }

        recorder.Dispose();
    }

    internal static SoundRecording Start(SoundServer server, string sink, string module)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", sink + ".monitor", $"--rate={Rate}", "--channels=1", "--format=s16le", "--latency-msec=20" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["PULSE_SERVER"] = server.Address;
        var process = Process.Start(start) ?? throw new InvalidOperationException("parec did not start.");
        process.BeginErrorReadLine();
        return new SoundRecording(server, sink, module, process);
    }
}
