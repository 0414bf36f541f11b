using System.Buffers.Binary;
using System.Globalization;

namespace Lanternfall.App.Tests.Sound;

/// <summary>
/// Sound through the real path: a Lua script plays a clip and a streamed track through the App, raylib's audio
/// plays them into a PulseAudio null sink of the test's own, and the recording of its monitor is read back.
/// </summary>
public sealed class SoundPathTests : IDisposable
{
    // A tone of 440 Hz lasting 0.4 s (the clip) and one of 660 Hz lasting 1 s (the track, repeated), both at half
    // scale: as WAV files made here, and as an MP3 (LAME) and an Ogg Vorbis file (sox) made from them.
    private const double ClipSeconds = 0.4;
    private const double Amplitude = 0.5;

    // Each step prints its name once its time (seconds after the first frame) has come.
    private const string Script = """
        luaMain = {}
        local clip, track, t0
        local done = {}
        function luaMain:start()
          clip = SoundClip.FromFile(CGameUtil.DataPath .. "sound/CLIP")
          track = MusicTrack.FromFile(CGameUtil.DataPath .. "sound/TRACK")
          print(string.format("SOUND heard %s %.1f %.1f", tostring(SoundOutput.heard), clip.duration, track.duration))
        end
        function luaMain.getAudioManager() return { playSound = function() end } end
        local function at(t, name, f)
          if not done[name] and Time.rawTime - t0 >= t then done[name] = true; f(); print("SOUND " .. name) end
        end
        function luaMain:update()
          t0 = t0 or Time.rawTime
          at(0.5, "clip", function() clip:Play(1) end)
          at(1.5, "half", function() clip:Play(0.5) end)
          at(2.5, "music", function() track:Play() end)
          at(4.0, "stop", function() track:Stop() end)
          at(4.8, "again", function() track:Play() end)
          at(5.6, "silenced", function() SoundOutput.silenced = true end)
          at(6.4, "quit", function() Application.Quit() end)
        end
        """;

    private static readonly string[] Steps = ["clip", "half", "music", "stop", "again", "silenced", "quit"];
    private readonly string data = Directory.CreateTempSubdirectory("lf-sound-").FullName;

    public SoundPathTests()
    {
        var game = Path.Combine(data, "lanternfall");
        Directory.CreateDirectory(Path.Combine(game, "lua", "framework"));
        Directory.CreateDirectory(Path.Combine(game, "sound"));
        File.WriteAllBytes(Path.Combine(game, "sound", "beep.wav"), Tone(440, ClipSeconds));
        File.WriteAllBytes(Path.Combine(game, "sound", "hum.wav"), Tone(660, 1.0));
        foreach (var file in new[] { "beep.mp3", "hum.ogg" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Sound", file), Path.Combine(game, "sound", file));
        }

        Play("beep.wav", "hum.wav");
    }

    [Theory]
    [InlineData("beep.wav", "hum.ogg")]
    [InlineData("beep.mp3", "hum.wav")]
    public async Task AClipAndAStreamedTrackAreHeardAtTheirLevelsAndSilenceFollowsStopAndSilencing(string clip, string track)
    {
        Play(clip, track);
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests run under a display: use scripts/test.sh (xvfb-run).");
        using var recording = SoundServer.Shared.Record();

        var result = await AppProcess.RunAsync(["--scene", "Main", "--data", data], TimeSpan.FromSeconds(60), recording.Environment);
        var heard = recording.Stop();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[info] SOUND heard true 0.4 1.0", result.Lines);
        Assert.DoesNotContain(result.Lines, l => l.StartsWith("INFO:", StringComparison.Ordinal));
        Assert.Equal(Steps, result.Lines.Where(l => l.StartsWith("[info] SOUND ", StringComparison.Ordinal) && !l.Contains("heard", StringComparison.Ordinal)).Select(l => l["[info] SOUND ".Length..]));

        // Times are measured from the clip's first sample; the script's steps follow it at the seconds it gives.
        var t0 = heard.FirstLouderThan(0.02) ?? throw new Xunit.Sdk.XunitException($"Nothing was heard in {heard.Seconds:0.00} s of recording.\n{result}");
        var full = heard.Rms(t0 + 0.05, t0 + 0.35);
        var timeline = heard.Describe();
        Assert.True(heard.Tone(t0 + 0.05, t0 + 0.35, 440) > 0.2, timeline);

        // The clip plays whole, once, as its tone; raylib pans a mono clip to the middle (both sides at 1/sqrt 2).
        Assert.InRange(heard.LoudFor(t0, 0.02), ClipSeconds - 0.05, ClipSeconds + 0.06);
        Assert.InRange(full, Amplitude / Math.Sqrt(2) / Math.Sqrt(2) * 0.85, Amplitude / 2 * 1.15);
        Assert.True(heard.Tone(t0 + 0.05, t0 + 0.35, 440) > 5 * heard.Tone(t0 + 0.05, t0 + 0.35, 660), "the clip is its 440 Hz tone");
        Assert.True(heard.MaxRms(t0 + 0.5, t0 + 0.9) < 0.002, "silence after the clip");

        // Played at half its level, it sounds at half the amplitude.
        var half = heard.FirstLouderThan(0.02, t0 + 0.6) ?? throw new Xunit.Sdk.XunitException("The second play was not heard.");
        Assert.InRange(half - t0, 0.85, 1.15);
        Assert.InRange(heard.Rms(half + 0.05, half + 0.35) / full, 0.45, 0.55);

        // The streamed track plays without a gap through its repeat at 1 s, for the 1.5 s it was left on.
        var music = heard.FirstLouderThan(0.02, half + 0.5) ?? throw new Xunit.Sdk.XunitException("The track was not heard.");
        Assert.InRange(music - t0, 1.85, 2.2);
        Assert.InRange(heard.LoudFor(music, 0.02), 1.35, 1.65);
        Assert.True(heard.MinRms(music + 0.05, music + 1.4) > 0.15, "the track streams on without a gap");
        Assert.True(heard.Tone(music + 0.1, music + 1.3, 660) > 5 * heard.Tone(music + 0.1, music + 1.3, 440), "the track is its 660 Hz tone");

        // Stopped, it is silent; played again it is heard; silenced, it is not.
        Assert.True(heard.MaxRms(t0 + 3.65, t0 + 4.15) < 0.002, "silence after the stop");
        var again = heard.FirstLouderThan(0.02, t0 + 3.65) ?? throw new Xunit.Sdk.XunitException("The track was not heard again.");
        Assert.InRange(again - t0, 4.15, 4.5);
        Assert.InRange(heard.LoudFor(again, 0.02), 0.65, 0.95);
        Assert.True(heard.Seconds > t0 + 5.6, $"the recording goes on after the silencing ({heard.Seconds:0.00} s)");
        Assert.True(heard.MaxRms(t0 + 5.3, heard.Seconds) < 0.002, "silence after the silencing");
    }

    [Fact]
    public async Task HeadlessTheGamePlaysSilentlyLoggingOneLineAndEachSoundItWouldHavePlayed()
    {
        using var recording = SoundServer.Shared.Record();

        var result = await AppProcess.RunAsync(["--scene", "Main", "--headless", "--unpaced", "--data", data], TimeSpan.FromSeconds(60), recording.Environment);
        var heard = recording.Stop();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.Lines, "[warning] No audio device could be opened; the game runs without sound.");
        Assert.Contains("[info] SOUND heard false 0.4 1.0", result.Lines);
        Assert.Equal(
            ["Sound (silent): beep, level 1", "Sound (silent): beep, level 0.5", "Music (silent): hum, level 1", "Music (silent): hum, level 1"],
            result.Lines.Where(l => l.Contains("(silent)", StringComparison.Ordinal)).Select(l => l["[info] ".Length..]));
        Assert.Equal(Steps, result.Lines.Where(l => l.StartsWith("[info] SOUND ", StringComparison.Ordinal) && !l.Contains("heard", StringComparison.Ordinal)).Select(l => l["[info] SOUND ".Length..]));
        Assert.True(heard.MaxRms(0, heard.Seconds) < 0.002, "nothing reaches the sound server");
    }

    private void Play(string clip, string track)
        => File.WriteAllText(Path.Combine(data, "lanternfall", "lua", "framework", "luaMain.lua"), Script.Replace("CLIP", clip, StringComparison.Ordinal).Replace("TRACK", track, StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static byte[] Tone(double hertz, double seconds, int rate = 48000)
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
            var v = (short)(Amplitude * short.MaxValue * Math.Sin(2 * Math.PI * hertz * i / rate));
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + (2 * i)), v);
        }

        return wav;
    }
}
