/*
 * Stands in for a sound device in the audio tests: calls become short text lines in Calls, which a
 * test compares, order included, with what it expects. Opening is counted in Opened instead and
 * leaves no line, and the constructor argument decides whether it succeeds. Changing the wording
 * of a line breaks the tests that compare it.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Audio;

/// <summary>A sound device that writes down what it is told, one line per call.</summary>
public sealed class RecordingSoundBackend(bool opens = true) : ISoundBackend
{
    public List<string> Calls { get; } = [];

    public int Opened { get; private set; }

    public bool Open()
    {
        // Counted before the answer, so a refused opening counts too.
        Opened++;
        return opens;
    }

    public void Close() => Calls.Add("close");

    public void LoadClip(int clip, byte[] data, SoundFormat format) => Calls.Add($"load clip {clip} {format}");

    public void UnloadClip(int clip) => Calls.Add($"unload clip {clip}");

    /// <summary>
    /// Levels are written with at most two decimals and no trailing zeros, so 0.3 gives "0.3" and 1
    /// gives "1"; smaller differences do not show.
    /// </summary>
    public void StartVoice(int clip, int voice, float level) => Calls.Add($"start {clip}.{voice} {level:0.##}");

    public void SetVoiceLevel(int clip, int voice, float level) => Calls.Add($"level {clip}.{voice} {level:0.##}");

    public void StopVoice(int clip, int voice) => Calls.Add($"stop {clip}.{voice}");

    public void LoadTrack(int track, byte[] data, SoundFormat format) => Calls.Add($"load track {track} {format}");

    public void UnloadTrack(int track) => Calls.Add($"unload track {track}");

    public void StartTrack(int track, bool repeats, float level) => Calls.Add($"play {track} {(repeats ? "repeating" : "once")} {level:0.##}");

    public void SetTrackLevel(int track, float level) => Calls.Add($"track level {track} {level:0.##}");

    public void PauseTrack(int track) => Calls.Add($"pause {track}");

    public void ResumeTrack(int track) => Calls.Add($"resume {track}");

    public void StopTrack(int track) => Calls.Add($"stop track {track}");

    public void SetMasterLevel(float level) => Calls.Add($"master {level:0.##}");

    public void Suspend() => Calls.Add("suspend");

    public void Continue() => Calls.Add("continue");

    /// <summary>The calls since the last time this was asked.</summary>
    public List<string> Take()
    {
        // Copied first, because Clear empties the very list that Calls holds.
        var taken = Calls.ToList();
        Calls.Clear();
        return taken;
    }
}
