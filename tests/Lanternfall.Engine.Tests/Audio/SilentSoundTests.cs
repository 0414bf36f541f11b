/*
 * Shows that the engine carries on without a sound device: plays are accepted, voices and fades
 * keep time, and log lines take the place of sound. The same expectations hold for the fixture's
 * own output and for a backend whose Open returns false.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Audio;

public sealed class SilentSoundTests : EngineFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutADeviceOneLineIsLoggedAndEverySoundIsReportedInstead(bool backendFindsNoDevice)
    {
        if (backendFindsNoDevice)
        {
            SoundOutput.SetBackend(new RecordingSoundBackend(opens: false));
        }

        var clip = SoundClip.FromBytes(TestSounds.Wav(1), "click");
        var track = MusicTrack.FromBytes(TestSounds.Wav(3), "lobby");
        Assert.True(clip.Play(0.5f));
        Assert.True(clip.Play());
        track.Play(1f);
        // 30 frames are half a second at the fixture's 60 a second: the clips of 1 s still sound,
        // and the fade over 1 s and the track's position both stand at 0.5.
        Frames(30);

        Assert.False(SoundOutput.IsHeard, string.Join("\n", Logged));
        Assert.Single(Logged, m => m.Message == SoundOutput.NoDeviceMessage && m.Type == LogType.Warning);
        Assert.True(2 == Logged.Count(m => m.Message.StartsWith("Sound (silent): click", StringComparison.Ordinal)), string.Join("\n", Logged));
        Assert.Contains(Logged, m => m.Message == "Sound (silent): click, level 0.5");
        Assert.Contains(Logged, m => m.Message == "Music (silent): lobby, level 1");
        Assert.Equal(2, clip.SoundingCount);
        Assert.Equal(0.5f, track.Fade, 2);
        Assert.Equal(0.5, track.Position, 2);
    }
}
