namespace Lanternfall.Engine;

/// <summary>
/// The sound device as a host offers it (the desktop's, or none). The engine keeps every decision (voices, caps,
/// fades, levels, suspension) and tells the backend only what to sound. Calls come from the main thread during a
/// frame, so they must return at once: queue the work, decode elsewhere, never allocate per call. Clips and tracks
/// are named by <see cref="SoundClip.Id"/> and <see cref="MusicTrack.Id"/>.
/// </summary>
public interface ISoundBackend
{
    /// <summary>Opens the device, called once, at the first sound of a run; false when there is none (the engine then plays silently).</summary>
    bool Open();

    /// <summary>Stops everything and lets the device go; the engine calls it when the run ends.</summary>
    void Close();

    /// <summary>Makes a one-shot clip from an encoded file; the backend keeps <paramref name="data"/> as long as it needs it.</summary>
    void LoadClip(int clip, byte[] data, SoundFormat format);

    void UnloadClip(int clip);

    /// <summary>Sounds the clip from its start on its voice <paramref name="voice"/> (0 up to the clip's voice count), cutting what that voice played.</summary>
    void StartVoice(int clip, int voice, float level);

    void SetVoiceLevel(int clip, int voice, float level);

    void StopVoice(int clip, int voice);

    /// <summary>Prepares a streamed track from an encoded file, decoded bit by bit while it plays.</summary>
    void LoadTrack(int track, byte[] data, SoundFormat format);

    void UnloadTrack(int track);

    /// <summary>Plays the track from its start; <paramref name="repeats"/> starts it again at its end.</summary>
    void StartTrack(int track, bool repeats, float level);

    void SetTrackLevel(int track, float level);

    void PauseTrack(int track);

    void ResumeTrack(int track);

    void StopTrack(int track);

    /// <summary>The level everything is multiplied by (0 when the output is silenced).</summary>
    void SetMasterLevel(float level);

    /// <summary>Holds all playback where it is (the window lost focus, the application was put aside).</summary>
    void Suspend();

    /// <summary>Goes on with what <see cref="Suspend"/> held.</summary>
    void Continue();
}
