namespace Lanternfall.Engine;

/// <summary>
/// A short sound played whole, several at once: each <see cref="Play"/> takes one of the clip's
/// <see cref="Voices"/>. When all of them sound, a new play is dropped (a burst of clicks does not pile up) unless
/// it asks to cut the oldest. Loaded from a WAV, Ogg Vorbis or MP3 file in memory; the device decodes it.
/// </summary>
public sealed class SoundClip : EngineObject
{
    /// <summary>The most voices a clip may have.</summary>
    public const int MaxVoices = 32;

    // A voice of a clip that reads as empty still holds its slot this long, so a burst of them is capped too.
    private const double ShortestVoice = 0.05;
    private readonly SoundState state;
    private readonly double[] voiceEnds = new double[MaxVoices];
    private readonly float[] voiceLevels = new float[MaxVoices];
    private int voices = 4;

    private SoundClip(SoundState state, string name, byte[] data, SoundFileInfo info)
    {
        this.state = state;
        Name = name;
        Format = info.Format;
        Duration = info.Duration;
        Id = ++state.NextId;
        SoundOutput.Open(state).LoadClip(Id, data, Format);
        state.Clips.Add(this);
    }

    /// <summary>The number the backend knows the clip by.</summary>
    public int Id { get; }

    public SoundFormat Format { get; }

    /// <summary>Seconds one play lasts.</summary>
    public double Duration { get; }

    /// <summary>How many plays of the clip may sound at once (1 to <see cref="MaxVoices"/>, 4 at first); fewer stops the voices above the new count.</summary>
    public int Voices
    {
        get => voices;
        set
        {
            if (value is < 1 or > MaxVoices)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"A clip has 1 to {MaxVoices} voices, got {value}.");
            }

            for (var i = value; i < voices; i++)
            {
                StopVoice(i);
            }

            voices = value;
        }
    }

    /// <summary>How many plays sound now.</summary>
    public int SoundingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < voices; i++)
            {
                if (voiceEnds[i] > state.Clock)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Reads a sound file now; throws <see cref="FileNotFoundException"/> or <see cref="FormatException"/> with the path.</summary>
    public static SoundClip FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Makes a clip of an encoded file's bytes (kept by the device; do not change them).</summary>
    public static SoundClip FromBytes(byte[] data, string name = "sound")
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        var info = SoundFileInfo.Read(data, name);
        return new SoundClip(EngineContext.Current.Sound, name, data, info);
    }

    /// <summary>
    /// Plays the clip once at <paramref name="level"/> (0 to 1, times <see cref="SoundOutput.EffectLevel"/>) on a free
    /// voice. With every voice sounding it is dropped and false returned, unless <paramref name="cutOldest"/>
    /// starts it on the voice that started first.
    /// </summary>
    public bool Play(float level = 1f, bool cutOldest = false)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Sound '{Name}' was destroyed; load it again to play it.");
        }

        var now = state.Clock;
        var voice = -1;
        var oldest = 0;
        for (var i = 0; i < voices; i++)
        {
            if (voiceEnds[i] <= now)
            {
                voice = i;
                break;
            }

            if (voiceEnds[i] < voiceEnds[oldest])
            {
                oldest = i;
            }
        }

        if (voice < 0)
        {
            if (!cutOldest)
            {
                return false;
            }

            voice = oldest;
        }

        level = SoundOutput.Level(level);
        voiceEnds[voice] = now + Math.Max(Duration, ShortestVoice);
        voiceLevels[voice] = level;
        state.Played++;
        SoundOutput.Open(state).StartVoice(Id, voice, level * state.Effect);
        if (!state.Heard)
        {
            Log.Info($"Sound (silent): {Name}, level {level:0.##}");
        }

        return true;
    }

    /// <summary>Stops every play of the clip.</summary>
    public void StopAll()
    {
        for (var i = 0; i < voices; i++)
        {
            StopVoice(i);
        }
    }

    internal void ApplyLevel()
    {
        var now = state.Clock;
        for (var i = 0; i < voices; i++)
        {
            if (voiceEnds[i] > now)
            {
                state.Device?.SetVoiceLevel(Id, i, voiceLevels[i] * state.Effect);
            }
        }
    }

    private protected override void OnDestroyObject()
    {
        StopAll();
        state.Clips.Remove(this);
        state.Device?.UnloadClip(Id);
    }

    private void StopVoice(int voice)
    {
        if (voiceEnds[voice] > state.Clock)
        {
            voiceEnds[voice] = 0;
            state.Device?.StopVoice(Id, voice);
        }
    }
}
