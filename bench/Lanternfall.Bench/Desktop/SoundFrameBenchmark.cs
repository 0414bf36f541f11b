using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Lanternfall.Desktop.Audio;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Desktop;

/// <summary>
/// What sound costs the main thread in a frame, on the desktop backend (raylib's audio on its own thread): a
/// streamed track playing and fading, and that with 100 one-shot sounds started in the frame (10 clips of 10
/// voices, each play cutting its clip's oldest, so every one really starts), against an engine frame with no
/// sound. The device is the machine's: run it with a sound server (the figures in bench/README.md played into a
/// PulseAudio null sink); without one the engine plays silently and logs each sound, which it prints at setup.
/// Each frame is measured alone, after the sound thread has carried out what the frames before it queued, as a
/// game's frames 16 ms apart find it; so no play is dropped for a backlog, which cleanup prints.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(300)]
public class SoundFrameBenchmark
{
    private readonly SoundClip[] clips = new SoundClip[10];
    private MusicTrack? track;
    private RaylibSoundBackend? device;
    private int frame;

    [GlobalSetup(Target = nameof(FrameWithoutSound))]
    public void SetupSilence() => EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench") });

    [GlobalSetup(Targets = [nameof(StreamedTrack), nameof(HundredOneShotsAndATrack)])]
    public void Setup()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = Path.Combine(Path.GetTempPath(), "lf-bench") });
        device = new RaylibSoundBackend();
        SoundOutput.SetBackend(device);
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = SoundClip.FromBytes(Tone(0.2, 440 + (i * 50)), "clip" + i);
            clips[i].Voices = 10;
        }

        track = MusicTrack.FromBytes(Tone(4, 330), "track");
        track.Play();
        Console.WriteLine($"// sound device: {(SoundOutput.IsHeard ? "heard" : "none: silent")}");
        for (var i = 0; i < 120; i++)
        {
            HundredOneShotsAndATrack();
            CatchUp();
        }
    }

    [IterationSetup]
    public void CatchUp()
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (device is not null && !device.IsCaughtUp && wait.ElapsedMilliseconds < 1000)
        {
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (device is not null)
        {
            Console.WriteLine($"// sound commands carried out: {device.CarriedCount}, plays dropped: {device.DroppedCount}");
        }

        EngineLoop.Shutdown();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutSound() => EngineLoop.Tick(1f / 60f);

    [Benchmark]
    public void StreamedTrack()
    {
        Fade();
        EngineLoop.Tick(1f / 60f);
    }

    [Benchmark]
    public void HundredOneShotsAndATrack()
    {
        for (var i = 0; i < 100; i++)
        {
            clips[i % clips.Length].Play(0.5f, cutOldest: true);
        }

        Fade();
        EngineLoop.Tick(1f / 60f);
    }

    // The track fades down and up again every two seconds of frames, so its level changes every frame.
    private void Fade()
    {
        if (++frame % 120 == 0)
        {
            track!.FadeTo(track.Fade > 0.5f ? 0.2f : 1f, 2f);
        }
    }

    private static byte[] Tone(double seconds, double hertz, int rate = 22050)
    {
        var count = (int)(seconds * rate);
        var wav = new byte[44 + (count * 2)];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), count * 2);
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + (2 * i)), (short)(8000 * Math.Sin(2 * Math.PI * hertz * i / rate)));
        }

        return wav;
    }
}
