/*
 * Takes the calls clips and tracks make and does nothing, so they need no separate path once
 * SoundOutput finds no device or has closed it.
 */
namespace Lanternfall.Engine;

/// <summary>Sounds nothing: the stand-in when a run has no sound device. The engine still keeps every voice and track.</summary>
internal sealed class SilentSoundBackend : ISoundBackend
{
    /// <summary>
    /// Holds no state, so one instance can serve any number of runs.
    /// </summary>
    public static readonly SilentSoundBackend Instance = new();

    /// <summary>
    /// SoundOutput assigns Instance without calling this, so true here does not set Heard.
    /// </summary>
    public bool Open() => true;

    public void Close()
    {
    }

    public void LoadClip(int clip, byte[] data, SoundFormat format)
    {
    }

    public void UnloadClip(int clip)
    {
    }

    public void StartVoice(int clip, int voice, float level)
    {
    }

    public void SetVoiceLevel(int clip, int voice, float level)
    {
    }

    public void StopVoice(int clip, int voice)
    {
    }

    public void LoadTrack(int track, byte[] data, SoundFormat format)
    {
    }

    public void UnloadTrack(int track)
    {
    }

    public void StartTrack(int track, bool repeats, float level)
    {
    }

    public void SetTrackLevel(int track, float level)
    {
    }

    public void PauseTrack(int track)
    {
    }

    public void ResumeTrack(int track)
    {
    }

    public void StopTrack(int track)
    {
    }

    public void SetMasterLevel(float level)
    {
    }

    /// <summary>
    /// Nothing to hold here: RunFrame itself stops advancing the clock and tracks while suspended.
    /// </summary>
    public void Suspend()
    {
    }

    public void Continue()
    {
    }
}
