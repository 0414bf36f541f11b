namespace Lanternfall.Engine;

/// <summary>Where a <see cref="MusicTrack"/> is in its playback.</summary>
public enum MusicTrackState
{
    Stopped,
    Playing,
    Paused,
}
