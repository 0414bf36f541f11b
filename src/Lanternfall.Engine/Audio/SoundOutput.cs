namespace Lanternfall.Engine;

/// <summary>
/// The sound of the run: the levels of everything, of music and of one-shot effects, silencing, and the device.
/// The host installs its backend with <see cref="SetBackend"/>; the device opens at the first clip or track
/// loaded. With no backend, or one that finds no device, one line is logged and the game plays silently: every
/// call still works, voices and tracks keep their state and times, and each sound is logged as what would have
/// played. Playback holds while the application has no focus or is suspended
/// (<see cref="Application.HasFocus"/>, <see cref="Application.IsSuspended"/>) and goes on after.
/// </summary>
public static class SoundOutput
{
    /// <summary>The line logged once when a run has no sound device.</summary>
    public const string NoDeviceMessage = "No audio device could be opened; the game runs without sound.";

    /// <summary>True when sounds reach a device; false when the run plays silently. Asking opens the device.</summary>
    public static bool IsHeard
    {
        get
        {
            var s = S;
            Open(s);
            return s.Heard;
        }
    }

    /// <summary>The level everything plays at, 0 to 1.</summary>
    public static float MasterLevel
    {
        get => S.Master;
        set
        {
            var s = S;
            s.Master = Level(value);
            s.Device?.SetMasterLevel(s.Silenced ? 0f : s.Master);
        }
    }

    /// <summary>The level of the music tracks, 0 to 1, times each track's own.</summary>
    public static float MusicLevel
    {
        get => S.Music;
        set
        {
            var s = S;
            s.Music = Level(value);
            for (var i = 0; i < s.Active.Count; i++)
            {
                s.Active[i].ApplyLevel();
            }
        }
    }

    /// <summary>The level of one-shot clips, 0 to 1, times the level each was played at.</summary>
    public static float EffectLevel
    {
        get => S.Effect;
        set
        {
            var s = S;
            s.Effect = Level(value);
            for (var i = 0; i < s.Clips.Count; i++)
            {
                s.Clips[i].ApplyLevel();
            }
        }
    }

    /// <summary>Silences everything without changing the levels; playback goes on unheard.</summary>
    public static bool Silenced
    {
        get => S.Silenced;
        set
        {
            var s = S;
            s.Silenced = value;
            s.Device?.SetMasterLevel(value ? 0f : s.Master);
        }
    }

    /// <summary>One-shot sounds started in this run, heard or not.</summary>
    public static long PlayedCount => S.Played;

    /// <summary>Whether playback is held now (no focus, or the application suspended).</summary>
    public static bool IsHeld => S.Suspended;

    private static SoundState S => EngineContext.Current.Sound;

    /// <summary>Installs the host's sound device, before the first sound of the run; null plays silently.</summary>
    public static void SetBackend(ISoundBackend? backend)
    {
        var s = S;
        if (s.Device is not null)
        {
            throw new InvalidOperationException("The sound backend is chosen before the first sound of a run is loaded.");
        }

        s.Installed = backend;
    }

    /// <summary>Stops every track and every play of every clip; what is loaded stays loaded.</summary>
    public static void StopAll() => StopAll(S);

    private static void StopAll(SoundState s)
    {
        for (var i = s.Active.Count - 1; i >= 0; i--)
        {
            s.Active[i].Stop();
        }

        for (var i = 0; i < s.Clips.Count; i++)
        {
            s.Clips[i].StopAll();
        }
    }

    /// <summary>Stops every sound and closes the device; later sounds of the run are silent. The host calls it when it closes.</summary>
    public static void Shutdown() => Close(S);

    internal static ISoundBackend Open(SoundState s)
    {
        if (s.Device is { } open)
        {
            return open;
        }

        var heard = false;
        var backend = s.Installed;
        if (backend is not null)
        {
            try
            {
                heard = backend.Open();
            }
            catch (Exception e)
            {
                Log.Warning($"The audio device failed to open: {e.Message}");
            }
        }

        if (!heard)
        {
            Log.Warning(NoDeviceMessage);
            s.Device = SilentSoundBackend.Instance;
            return s.Device;
        }

        s.Device = backend!;
        s.Heard = true;
        backend!.SetMasterLevel(s.Silenced ? 0f : s.Master);
        if (s.Suspended)
        {
            backend.Suspend();
        }

        return backend;
    }

    internal static void Close(SoundState s)
    {
        if (s.Device is not { } device)
        {
            s.Device = SilentSoundBackend.Instance;
            return;
        }

        StopAll(s);

        try
        {
            device.Close();
        }
        catch (Exception e)
        {
            Log.Warning($"The audio device failed to close: {e.Message}");
        }

        s.Device = SilentSoundBackend.Instance;
        s.Heard = false;
    }

    /// <summary>Once a frame: holds or continues playback as focus comes and goes, advances the clock, the tracks and their fades.</summary>
    internal static void RunFrame(EngineContext context)
    {
        var s = context.Sound;
        if (s.Device is not { } device)
        {
            return;
        }

        var hold = !context.Application.HasFocus || context.Application.IsSuspended;
        if (hold != s.Suspended)
        {
            s.Suspended = hold;
            if (hold)
            {
                device.Suspend();
            }
            else
            {
                device.Continue();
            }
        }

        if (hold)
        {
            return;
        }

        var step = (double)context.Time.RawFrameDelta;
        s.Clock += step;
        for (var i = s.Active.Count - 1; i >= 0; i--)
        {
            if (i < s.Active.Count)
            {
                s.Active[i].Advance(step);
            }
        }
    }

    internal static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
