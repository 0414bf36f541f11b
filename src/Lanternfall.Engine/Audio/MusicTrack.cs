namespace Lanternfall.Engine;

/// <summary>
/// A piece of music streamed while it plays: the device decodes it a little ahead on its own thread, never in a
/// frame. It plays from its start (again at its end while it <see cref="Repeats"/>), pauses and resumes where it
/// was, and fades in, out or to any level over a time; <see cref="CrossfadeTo"/> hands over to another track.
/// </summary>
public sealed class MusicTrack : EngineObject
{
    private readonly SoundState state;
    private float level = 1f;
    private float gain = 1f;
    private float gainTarget = 1f;
    private float gainSpeed;
    private bool stopWhenFaded;
    private bool repeats = true;

    private MusicTrack(SoundState state, string name, byte[] data, SoundFileInfo info)
    {
        this.state = state;
        Name = name;
        Format = info.Format;
        Duration = info.Duration;
        Id = ++state.NextId;
        SoundOutput.Open(state).LoadTrack(Id, data, Format);
        state.Tracks.Add(this);
    }

    /// <summary>The number the backend knows the track by.</summary>
    public int Id { get; }

    public SoundFormat Format { get; }

    /// <summary>Seconds the track lasts.</summary>
    public double Duration { get; }

    public MusicTrackState State { get; private set; }

    /// <summary>Seconds played since the start (within the track, so it comes back to 0 when it repeats).</summary>
    public double Position { get; private set; }

    /// <summary>Starts again at the end (on at first); takes effect at the next <see cref="Play"/>.</summary>
    public bool Repeats
    {
        get => repeats;
        set => repeats = value;
    }

    /// <summary>The track's own level, 0 to 1, times <see cref="SoundOutput.MusicLevel"/> and any fade.</summary>
    public float Level
    {
        get => level;
        set
        {
            level = SoundOutput.Level(value);
            ApplyLevel();
        }
    }

    /// <summary>Where a fade has brought the track, 0 (silent) to 1 (its level).</summary>
    public float Fade => gain;

    /// <summary>Reads a sound file now; throws <see cref="FileNotFoundException"/> or <see cref="FormatException"/> with the path.</summary>
    public static MusicTrack FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Makes a track of an encoded file's bytes (kept by the device while it streams; do not change them).</summary>
    public static MusicTrack FromBytes(byte[] data, string name = "music")
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        var info = SoundFileInfo.Read(data, name);
        return new MusicTrack(EngineContext.Current.Sound, name, data, info);
    }

    /// <summary>
    /// Plays the track from its start, fading in over <paramref name="fadeSeconds"/>. A paused track resumes where
    /// it was; one that is fading out to stop fades back in instead.
    /// </summary>
    public void Play(float fadeSeconds = 0f)
    {
        CheckAlive();
        switch (State)
        {
            case MusicTrackState.Playing:
                if (stopWhenFaded)
                {
                    stopWhenFaded = false;
                    FadeTo(1f, fadeSeconds);
                }

                return;
            case MusicTrackState.Paused:
                Resume();
                FadeTo(1f, fadeSeconds);
                return;
        }

        Position = 0;
        stopWhenFaded = false;
        gain = fadeSeconds > 0 ? 0f : 1f;
        FadeTo(1f, fadeSeconds);
        State = MusicTrackState.Playing;
        state.Active.Add(this);
        SoundOutput.Open(state).StartTrack(Id, repeats, EffectiveLevel);
        if (!state.Heard)
        {
            Log.Info($"Music (silent): {Name}, level {level:0.##}");
        }
    }

    /// <summary>Stops the track, at once or after fading out over <paramref name="fadeSeconds"/>; the next play starts from the beginning.</summary>
    public void Stop(float fadeSeconds = 0f)
    {
        if (State == MusicTrackState.Stopped)
        {
            return;
        }

        if (fadeSeconds > 0 && State == MusicTrackState.Playing && gain > 0)
        {
            stopWhenFaded = true;
            FadeTo(0f, fadeSeconds);
            return;
        }

        State = MusicTrackState.Stopped;
        stopWhenFaded = false;
        Position = 0;
        state.Active.Remove(this);
        state.Device?.StopTrack(Id);
    }

    /// <summary>Holds the track where it is; <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        if (State == MusicTrackState.Playing)
        {
            State = MusicTrackState.Paused;
            state.Device?.PauseTrack(Id);
        }
    }

    public void Resume()
    {
        if (State == MusicTrackState.Paused)
        {
            State = MusicTrackState.Playing;
            state.Device?.ResumeTrack(Id);
        }
    }

    /// <summary>Brings the fade to <paramref name="fade"/> (0 to 1) over <paramref name="seconds"/>, 0 at once; the track keeps playing, even at 0.</summary>
    public void FadeTo(float fade, float seconds)
    {
        gainTarget = SoundOutput.Level(fade);
        if (seconds > 0 && !float.IsNaN(seconds))
        {
            gainSpeed = Math.Abs(gainTarget - gain) / seconds;
            if (gainSpeed > 0)
            {
                return;
            }
        }

        gain = gainTarget;
        ApplyLevel();
    }

    /// <summary>Fades this track out to its stop while <paramref name="next"/> fades in, both over <paramref name="seconds"/>.</summary>
    public void CrossfadeTo(MusicTrack next, float seconds)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, this))
        {
            Play(seconds);
            return;
        }

        Stop(seconds);
        next.Play(seconds);
    }

    internal float EffectiveLevel => level * gain * state.Music;

    internal void ApplyLevel()
    {
        if (State != MusicTrackState.Stopped)
        {
            state.Device?.SetTrackLevel(Id, EffectiveLevel);
        }
    }

    /// <summary>A frame of <paramref name="seconds"/> of playback: the position moves on, the fade follows its target.</summary>
    internal void Advance(double seconds)
    {
        if (State != MusicTrackState.Playing)
        {
            return;
        }

        Position += seconds;
        if (Duration > 0 && Position >= Duration)
        {
            if (!repeats)
            {
                Stop();
                return;
            }

            Position %= Duration;
        }

        if (gain != gainTarget)
        {
            var move = (float)(gainSpeed * seconds);
            gain = gain < gainTarget ? Math.Min(gain + move, gainTarget) : Math.Max(gain - move, gainTarget);
            ApplyLevel();
        }

        if (stopWhenFaded && gain <= 0f)
        {
            Stop();
        }
    }

    private protected override void OnDestroyObject()
    {
        Stop();
        state.Tracks.Remove(this);
        state.Device?.UnloadTrack(Id);
    }

    private void CheckAlive()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Music '{Name}' was destroyed; load it again to play it.");
        }
    }
}
