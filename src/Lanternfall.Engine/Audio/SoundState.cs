namespace Lanternfall.Engine;

/// <summary>The sound of one engine run: its backend, levels, clock and what is loaded; <see cref="SoundOutput"/> reads and writes it.</summary>
internal sealed class SoundState
{
    /// <summary>What the host installed; null plays silently.</summary>
    public ISoundBackend? Installed;

    /// <summary>The backend in use once opened: the installed one, or the silent one when it found no device.</summary>
    public ISoundBackend? Device;

    public bool Heard;
    public float Master = 1f;
    public float Music = 1f;
    public float Effect = 1f;
    public bool Silenced;
    public bool Suspended;

    /// <summary>Seconds of playback: frame time that passed while playback was not suspended.</summary>
    public double Clock;

    public long Played;
    public int NextId;

    /// <summary>Loaded clips, so a change of the effect level reaches the voices that sound.</summary>
    public readonly List<SoundClip> Clips = new(32);

    /// <summary>Tracks that are not stopped, advanced every frame.</summary>
    public readonly List<MusicTrack> Active = new(8);

    public readonly List<MusicTrack> Tracks = new(8);
}
