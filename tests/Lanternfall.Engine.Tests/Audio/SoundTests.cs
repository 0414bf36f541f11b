/*
 * Covers sound from reading file headers to the calls a device receives, with a
 * RecordingSoundBackend in place of the device. Time passes only through Frames, at 60 frames a
 * second, so durations are checked by counting frames just short of and just past an end. Tests
 * usually call Take after their setup to drop the opening and loading lines, then compare the
 * calls that follow.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Audio;

public sealed class SoundTests : EngineFixture
{
    private readonly RecordingSoundBackend device = new();

    public SoundTests()
    {
        // Runs before each test, since xunit makes a new instance for each, so no test sees the
        // calls of another.
        SoundOutput.SetBackend(device);
    }

    // The encoded files hold 0.4 s (MP3, from LAME: its summary frame, then the sound with the encoder's delay and
    // padding, in frames of 24 ms) and 0.5 s (Ogg Vorbis, from sox).
    public static TheoryData<string, SoundFormat, double> Files => new()
    {
        { "wav", SoundFormat.Wav, 0.25 },
        { "tone.ogg", SoundFormat.Ogg, 0.5 },
        { "beep.mp3", SoundFormat.Mp3, 18 * 1152 / 48000.0 },
        { "mp3 after a tag", SoundFormat.Mp3, 38 * 1152 / 44100.0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void HeadersGiveTheFormatAndHowLongItPlays(string file, SoundFormat format, double seconds)
    {
        // The WAV and the tagged MP3 are made in code; the other two are read from the Audio
        // folder beside the test assembly.
        var bytes = file switch
        {
            "wav" => TestSounds.Wav(0.25),
            "mp3 after a tag" => TestSounds.Mp3(38),
            _ => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", file)),
        };

        var info = SoundFileInfo.Read(bytes, file);

        Assert.Equal(format, info.Format);
        // The length follows from counting frames: 18 * 1152 / 48000 is 0.432 s for the MP3, more
        // than the 0.4 s of sound because the encoder's delay and padding count too.
        Assert.Equal(seconds, info.Duration, 3);
    }

    /// <summary>
    /// The first case matches no known signature. The other two begin like a WAV and an Ogg file
    /// but break off, so they are recognised and then reported as damaged.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "is not a WAV, Ogg Vorbis or MP3 file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "is damaged")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0 }, "is damaged")]
    public void AFileThatIsNoSoundFailsNamingIt(byte[] bytes, string why)
    {
        var e = Assert.Throws<FormatException>(() => SoundClip.FromBytes(bytes, "sound/click.wav"));
        Assert.Contains("sound/click.wav", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void TheDeviceOpensAtTheFirstSoundAndOnlyOnce()
    {
        // Frames alone, with no sound made yet, must not open the device.
        Frames(3);
        Assert.Equal(0, device.Opened);

        var clip = SoundClip.FromBytes(TestSounds.Wav(0.1), "click");
        MusicTrack.FromBytes(TestSounds.Wav(2), "lobby");
        clip.Play();

        Assert.Equal(1, device.Opened);
        // The master level comes first and loading comes before the start. The track is loaded
        // although it is never played, and its number follows the clip's, so both draw on one
        // counter.
        Assert.Equal(["master 1", $"load clip {clip.Id} Wav", $"load track {clip.Id + 1} Wav", $"start {clip.Id}.0 1"], device.Take());
    }

    [Fact]
    public void APlayTakesAFreeVoiceAndABurstPastTheCapIsDroppedUnlessItCutsTheOldest()
    {
        var clip = SoundClip.FromBytes(TestSounds.Wav(0.5), "click");
        clip.Voices = 2;
        device.Take();

        Assert.True(clip.Play(0.5f));
        // Puts voice 0 six frames ahead of voice 1, so that it is clearly the oldest when one has
        // to be cut.
        Frames(6);
        Assert.True(clip.Play());
        Assert.False(clip.Play());
        Assert.Equal(2, clip.SoundingCount);
        Assert.True(clip.Play(1f, cutOldest: true));
        // The refused play leaves no line, and cutting the oldest starts voice 0 again without a
        // stop before it.
        Assert.Equal([$"start {clip.Id}.0 0.5", $"start {clip.Id}.1 1", $"start {clip.Id}.0 1"], device.Take());

        // Half a second after the last two, both voices are free again.
        Frames(29);
        // 29 frames are 0.483 s, just short of the clip's 0.5 s; two more make 0.517 s and both
        // voices are free.
        Assert.Equal(2, clip.SoundingCount);
        Frames(2);
        Assert.Equal(0, clip.SoundingCount);
        Assert.True(clip.Play());
        Assert.Equal([$"start {clip.Id}.0 1"], device.Take());
        // Four plays were accepted, the one that cut a voice included; the refused one is not
        // counted.
        Assert.Equal(4, SoundOutput.PlayedCount);
    }

    [Fact]
    public void LevelsMultiplyAndSilencingLeavesThemAsTheyWere()
    {
        var clip = SoundClip.FromBytes(TestSounds.Wav(1), "click");
        var track = MusicTrack.FromBytes(TestSounds.Wav(5), "lobby");
        SoundOutput.EffectLevel = 0.5f;
        SoundOutput.MusicLevel = 0.8f;
        track.Level = 0.5f;
        device.Take();

        clip.Play(0.6f);
        track.Play();
        SoundOutput.EffectLevel = 1f;
        SoundOutput.Silenced = true;
        SoundOutput.Silenced = false;
        SoundOutput.MasterLevel = 2f;

        // The clip starts at 0.6 * 0.5 = 0.3 and the track at 0.5 * 0.8 = 0.4. Raising the effect
        // level to 1 sends the sounding clip its new 0.6, silencing touches the master level
        // alone, and a master level of 2 is held to 1.
        Assert.Equal(
            [$"start {clip.Id}.0 0.3", $"play {track.Id} repeating 0.4", $"level {clip.Id}.0 0.6", "master 0", "master 1", "master 1"],
            device.Take());
        Assert.Equal(1f, SoundOutput.MasterLevel);
    }

    [Fact]
    public void ACrossfadeBringsOneTrackDownToItsStopAndTheOtherUp()
    {
        var login = MusicTrack.FromBytes(TestSounds.Wav(10), "login");
        var lobby = MusicTrack.FromBytes(TestSounds.Wav(10), "lobby");
        login.Play();
        device.Take();

        login.CrossfadeTo(lobby, 1f);
        // Half of the crossfade of one second, so both fades meet at 0.5.
        Frames(30);
        Assert.Equal(0.5f, login.Fade, 2);
        Assert.Equal(0.5f, lobby.Fade, 2);
        Assert.Equal(MusicTrackState.Playing, login.State);

        // 61 frames in all, one past the end of the fade, when the old track must have stopped.
        Frames(31);
        Assert.Equal(MusicTrackState.Stopped, login.State);
        Assert.Equal(1f, lobby.Fade);
        var calls = device.Take();
        Assert.Equal($"play {lobby.Id} repeating 0", calls[0]);
        Assert.Contains($"stop track {login.Id}", calls);
        Assert.Equal($"track level {lobby.Id} 1", calls.Last(c => c.StartsWith($"track level {lobby.Id}", StringComparison.Ordinal)));

        // Played again while it fades out, a track fades back in rather than stopping.
        lobby.Stop(1f);
        Frames(30);
        lobby.Play(0.5f);
        // 40 frames are 0.667 s, longer than the fade of 0.5 s, so the track is back at full
        // level.
        Frames(40);
        Assert.Equal(MusicTrackState.Playing, lobby.State);
        Assert.Equal(1f, lobby.Fade);
    }

    [Fact]
    public void ATrackPausesResumesAndEndsUnlessItRepeats()
    {
        var track = MusicTrack.FromBytes(TestSounds.Wav(1), "jingle");
        track.Repeats = false;
        track.Play();
        Frames(30);
        track.Pause();
        Frames(60);
        Assert.Equal(0.5, track.Position, 2);
        track.Resume();
        // 30 frames before the pause and 31 after make 61, just past the track's one second; the
        // 60 paused frames do not count.
        Frames(31);

        Assert.Equal(MusicTrackState.Stopped, track.State);
        // Nothing was taken after setup here, so Skip(1) passes over the master level line sent at
        // opening.
        Assert.Equal([$"load track {track.Id} Wav", $"play {track.Id} once 1", $"pause {track.Id}", $"resume {track.Id}", $"stop track {track.Id}"], device.Take().Skip(1));
    }

    [Fact]
    public void PlaybackHoldsWithoutFocusOrWhileSuspendedAndGoesOnAfter()
    {
        var clip = SoundClip.FromBytes(TestSounds.Wav(0.5), "click");
        var track = MusicTrack.FromBytes(TestSounds.Wav(10), "lobby");
        track.Play();
        clip.Play();
        Frames(6);
        device.Take();

        Application.ReportFocus(false);
        Frames(120);
        Application.ReportFocus(true);
        // Focus returns and suspension begins with no frame between them, so the two holds run
        // together and the device gets one suspend and one continue.
        Application.ReportSuspended(true);
        Frames(60);
        Assert.True(SoundOutput.IsHeld);
        Application.ReportSuspended(false);
        Frames(1);

        // Held time does not count: the clip still sounds, the track is where it was.
        Assert.Equal(["suspend", "continue"], device.Take());
        Assert.Equal(1, clip.SoundingCount);
        // Six frames before the hold and one after it give 7 / 60 s; the 180 held frames add
        // nothing.
        Assert.Equal(7 / 60.0, track.Position, 3);
    }

    [Fact]
    public void UnloadingStopsWhatSoundsAndTellsTheDevice()
    {
        var clip = SoundClip.FromBytes(TestSounds.Wav(1), "click");
        var track = MusicTrack.FromBytes(TestSounds.Wav(10), "lobby");
        clip.Play();
        track.Play();
        device.Take();

        EngineObject.DestroyAtOnce(clip);
        EngineObject.DestroyAtOnce(track);

        // What sounds is stopped before its data is unloaded, for the clip as for the track, and
        // without a frame having to pass.
        Assert.Equal([$"stop {clip.Id}.0", $"unload clip {clip.Id}", $"stop track {track.Id}", $"unload track {track.Id}"], device.Take());
        Assert.Throws<InvalidOperationException>(() => clip.Play());
    }
}
