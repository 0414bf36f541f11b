/*
 * Turns each sound call into a small command, which Queue appends to an array under a lock. The
 * sound thread, in Run, swaps that array for an empty one and passes the commands to Execute in
 * the order they were queued. Execute works on two tables keyed by id: ClipVoices for decoded
 * sounds that can play several voices at once, and StreamedTrack for music fed bit by bit. The
 * tables and the suspended flag are used on the sound thread alone, while the queue and its
 * counters are shared under one lock. Open starts the thread, a load has to be queued before the
 * starts that name its id, and Close lets the queue run once more before clips, tracks and device
 * are released.
 */
using System.Runtime.InteropServices;
using Lanternfall.Desktop.Native;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Audio;

/// <summary>
/// The sound device on raylib's audio. Everything raylib does for sound happens on one thread of its own: the
/// main thread only queues commands (no allocation, one short lock each), and that thread opens the device,
/// decodes clips, feeds the streamed tracks every few milliseconds and carries out the commands. So no
/// streaming or decoding ever lands in a frame.
/// </summary>
public sealed class RaylibSoundBackend : ISoundBackend
{
    // How long the sound thread sleeps between feeding the streams; their buffers hold far more than that.
    private const int FeedMilliseconds = 5;

    // Frames in each of a streamed track's two buffers. raylib's default is the device's period (10 ms): a feed
    // that comes a little late on a busy machine then leaves a gap. 4,096 frames last 85 ms at 48 kHz; levels
    // and stops still take effect at once, as they apply where the buffers are mixed.
    private const int StreamFrames = 4096;

    // Commands waiting past this many mean the sound thread is far behind the game (a frame loop that runs
    // unpaced): new plays are then dropped, as no one would hear them apart, rather than queued without end.
    private const int Backlog = 4096;
    /// <summary>
    /// Guards pending, pendingCount, dropped, carried and running, which both threads touch. It is
    /// never held while a command executes, so a slow decode cannot block a caller that queues.
    /// </summary>
    private readonly object gate = new();
    private readonly ManualResetEventSlim opened = new();
    /// <summary>
    /// Used without a lock because only the sound thread reads or changes it; a caller's thread
    /// must go through Queue instead. The same holds for tracks.
    /// </summary>
    private readonly Dictionary<int, ClipVoices> clips = [];
    private readonly Dictionary<int, StreamedTrack> tracks = [];
    private Command[] pending = new Command[256];
    /// <summary>
    /// The batch being executed. It belongs to the sound thread between two swaps, so it is read
    /// outside the lock.
    /// </summary>
    private Command[] working = new Command[256];
    private int pendingCount;
    private long dropped;
    private long carried;
    private bool running;
    private Thread? thread;
    /// <summary>
    /// Written by the thread that calls Close and read by the sound loop without the lock, so it
    /// has to be volatile for the loop to notice it.
    /// </summary>
    private volatile bool closing;
    private bool ready;
    /// <summary>
    /// Handed to Start and Resume, so that a sound begun during a suspension starts out paused and
    /// waits for Continue.
    /// </summary>
    private bool suspended;

    private enum Kind : byte
    {
        LoadClip,
        UnloadClip,
        StartVoice,
        VoiceLevel,
        StopVoice,
        LoadTrack,
        UnloadTrack,
        StartTrack,
        TrackLevel,
        PauseTrack,
        ResumeTrack,
        StopTrack,
        MasterLevel,
        Suspend,
        Continue,
    }

    /// <summary>Plays and level changes dropped because the sound thread was too far behind.</summary>
    public long DroppedCount
    {
        get
        {
            lock (gate)
            {
                return dropped;
            }
        }
    }

    /// <summary>Commands the sound thread has carried out.</summary>
    public long CarriedCount
    {
        get
        {
            lock (gate)
            {
                return carried;
            }
        }
    }

    /// <summary>True when the sound thread has carried out every command queued so far.</summary>
    internal bool IsCaughtUp
    {
        get
        {
            lock (gate)
            {
                // Both parts are needed: the queue is already empty while its last batch is still
                // executing, and running covers that time.
                return pendingCount == 0 && !running;
            }
        }
    }

    /// <summary>Starts the sound thread and waits for it to open the device.</summary>
    public bool Open()
    {
        // A second call starts no second thread; it only reports how the first opening went.
        if (thread is not null)
        {
            return ready;
        }

        thread = new Thread(Run) { IsBackground = true, Name = "Sound" };
        thread.Start();
        // Run sets this event on failure as well as on success, so a device that fails to open
        // returns false straight away instead of using up the ten seconds. Waiting on it also
        // makes the thread's write to ready visible here.
        opened.Wait(TimeSpan.FromSeconds(10));
        return ready;
    }

    /// <summary>
    /// Asks the loop to end and waits up to five seconds for it. The loop looks at the flag once
    /// per round, then makes a last pass over the queue, so commands queued before this call still
    /// take effect. Without a started thread it does nothing.
    /// </summary>
    public void Close()
    {
        if (thread is null)
        {
            return;
        }

        closing = true;
        thread.Join(TimeSpan.FromSeconds(5));
        thread = null;
    }

    /// <summary>
    /// Only the reference to the array is queued, and decoding happens later on the sound thread,
    /// so the caller must leave the bytes unchanged until the command has been carried out.
    /// </summary>
    public void LoadClip(int clip, byte[] data, SoundFormat format) => Queue(new Command(Kind.LoadClip, clip, data: data, format: format));

    public void UnloadClip(int clip) => Queue(new Command(Kind.UnloadClip, clip));

    public void StartVoice(int clip, int voice, float level) => Queue(new Command(Kind.StartVoice, clip, voice, level));

    public void SetVoiceLevel(int clip, int voice, float level) => Queue(new Command(Kind.VoiceLevel, clip, voice, level));

    public void StopVoice(int clip, int voice) => Queue(new Command(Kind.StopVoice, clip, voice));

    public void LoadTrack(int track, byte[] data, SoundFormat format) => Queue(new Command(Kind.LoadTrack, track, data: data, format: format));

    public void UnloadTrack(int track) => Queue(new Command(Kind.UnloadTrack, track));

    /// <summary>
    /// Repeating travels in the voice field, as 1 or 0, since a track has no voices; Execute turns
    /// it back with a test against zero.
    /// </summary>
    public void StartTrack(int track, bool repeats, float level) => Queue(new Command(Kind.StartTrack, track, repeats ? 1 : 0, level));

    public void SetTrackLevel(int track, float level) => Queue(new Command(Kind.TrackLevel, track, 0, level));

    public void PauseTrack(int track) => Queue(new Command(Kind.PauseTrack, track));

    public void ResumeTrack(int track) => Queue(new Command(Kind.ResumeTrack, track));

    public void StopTrack(int track) => Queue(new Command(Kind.StopTrack, track));

    public void SetMasterLevel(float level) => Queue(new Command(Kind.MasterLevel, 0, 0, level));

    public void Suspend() => Queue(new Command(Kind.Suspend, 0));

    public void Continue() => Queue(new Command(Kind.Continue, 0));

    /// <summary>
    /// raylib picks its decoder by a file extension, even for data in memory. Any format other than
    /// Wav and Ogg is treated as MP3.
    /// </summary>
    private static string Extension(SoundFormat format) => format switch
    {
        SoundFormat.Wav => ".wav",
        SoundFormat.Ogg => ".ogg",
        _ => ".mp3",
    };

    private void Queue(in Command command)
    {
        lock (gate)
        {
            // Only starts and level changes of voices may be lost. Loads, unloads, stops, suspends
            // and track commands change lasting state, so they are queued even past the limit.
            if (pendingCount >= Backlog && command.Kind is Kind.StartVoice or Kind.VoiceLevel)
            {
                dropped++;
                return;
            }

            if (pendingCount == pending.Length)
            {
                // The 257th command of a batch grows the array from 256 to 512. The other array of
                // the pair keeps its own length and grows when its turn comes, which is why the
                // test uses the current array's length and not a constant.
                Array.Resize(ref pending, pending.Length * 2);
            }

            pending[pendingCount++] = command;
        }
    }

    private void Run()
    {
        try
        {
            // The game's first sound may come before the window opens; raylib's messages go to the log either way.
            RaylibLog.Install();
            Native.AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            // Has to come before the first track is loaded, because a stream takes its buffer size
            // when it is created.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        }
        catch (Exception e)
        {
            Log.Warning($"The audio device failed to open: {e.Message}");
            ready = false;
        }

        // Set after ready is written and on both outcomes, because Open is waiting for it and
        // reads ready next.
        opened.Set();
        if (!ready)
        {
            return;
        }

        try
        {
            while (!closing)
            {
                RunCommands();
                foreach (var track in tracks.Values)
                {
                    // A paused track still counts as started and is visited too; only Stop, or
                    // never having been started, takes a track out of the feeding.
                    if (track.Started)
                    {
                        Raylib.UpdateMusicStream(track.Music);
                    }
                }

                Thread.Sleep(FeedMilliseconds);
            }

            // Picks up commands queued after the loop's last pass but before closing was seen,
            // such as final stops and unloads.
            RunCommands();
        }
        catch (Exception e)
        {
            Log.Error($"The sound thread stopped: {e.Message}");
        }
        finally
        {
            // Clips and tracks are unloaded while the device is still open, since their buffers
            // belong to raylib's audio system. This also runs when an exception has ended the
            // loop.
            foreach (var clip in clips.Values)
            {
                clip.Unload();
            }

            foreach (var track in tracks.Values)
            {
                track.Unload();
            }

            clips.Clear();
            tracks.Clear();
            Raylib.CloseAudioDevice();
        }
    }

    private void RunCommands()
    {
        int count;
        // Swapping the arrays and setting running in one locked step keeps the lock short and
        // leaves no moment in which IsCaughtUp could see an empty queue with its batch not yet
        // marked as running.
        lock (gate)
        {
            (pending, working) = (working, pending);
            count = pendingCount;
            pendingCount = 0;
            running = count > 0;
        }

        for (var i = 0; i < count; i++)
        {
            // A sound that cannot be decoded costs only its own command: the error is logged and
            // the batch goes on. Other exception types leave this method and end the loop in Run.
            try
            {
                Execute(in working[i]);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                Log.Error(e.Message);
            }

            // Drops the reference to the encoded bytes of a load, which the reused array would
            // otherwise keep alive until the slot is overwritten.
            working[i] = default;
        }

        lock (gate)
        {
            // Counts the whole batch, including commands that failed or named an unknown id.
            carried += count;
            running = false;
        }
    }

    private void Execute(in Command c)
    {
        switch (c.Kind)
        {
            case Kind.LoadClip:
                clips[c.Id] = ClipVoices.Load(c.Id, c.Data!, Extension(c.Format));
                break;
            case Kind.UnloadClip:
                if (clips.Remove(c.Id, out var gone))
                {
                    gone.Unload();
                }

                break;
            case Kind.StartVoice:
                // An id that is not in the table, because its load failed or it was unloaded, is
                // passed over silently. The other cases that look up an id do the same.
                if (clips.TryGetValue(c.Id, out var clip))
                {
                    clip.Start(c.Voice, c.Level, suspended);
                }

                break;
            case Kind.VoiceLevel:
                if (clips.TryGetValue(c.Id, out clip))
                {
                    clip.SetLevel(c.Voice, c.Level);
                }

                break;
            case Kind.StopVoice:
                if (clips.TryGetValue(c.Id, out clip))
                {
                    clip.Stop(c.Voice);
                }

                break;
            case Kind.LoadTrack:
                tracks[c.Id] = StreamedTrack.Load(c.Id, c.Data!, Extension(c.Format));
                break;
            case Kind.UnloadTrack:
                if (tracks.Remove(c.Id, out var old))
                {
                    old.Unload();
                }

                break;
            case Kind.StartTrack:
                if (tracks.TryGetValue(c.Id, out var track))
                {
                    track.Start(c.Voice != 0, c.Level, suspended);
                }

                break;
            case Kind.TrackLevel:
                if (tracks.TryGetValue(c.Id, out track))
                {
                    Raylib.SetMusicVolume(track.Music, c.Level);
                }

                break;
            case Kind.PauseTrack:
                if (tracks.TryGetValue(c.Id, out track))
                {
                    track.Pause();
                }

                break;
            case Kind.ResumeTrack:
                if (tracks.TryGetValue(c.Id, out track))
                {
                    track.Resume(suspended);
                }

                break;
            case Kind.StopTrack:
                if (tracks.TryGetValue(c.Id, out track))
                {
                    track.Stop();
                }

                break;
            case Kind.MasterLevel:
                Raylib.SetMasterVolume(c.Level);
                break;
            case Kind.Suspend:
                // Suspensions are not counted: after two Suspends a single Continue lets the sound
                // go on.
                if (!suspended)
                {
                    suspended = true;
                    foreach (var v in clips.Values)
                    {
                        v.Hold();
                    }

                    foreach (var t in tracks.Values)
                    {
                        t.Hold();
                    }
                }

                break;
            case Kind.Continue:
                if (suspended)
                {
                    suspended = false;
                    foreach (var v in clips.Values)
                    {
                        v.Release();
                    }

                    foreach (var t in tracks.Values)
                    {
                        t.Release();
                    }
                }

                break;
        }
    }

    /// <summary>
    /// A value type kept in reused arrays, so queueing creates no object per command. Each kind
    /// fills only the fields it needs and the rest keep their defaults.
    /// </summary>
    private readonly struct Command(Kind kind, int id, int voice = 0, float level = 0f, byte[]? data = null, SoundFormat format = default)
    {
        public readonly Kind Kind = kind;
        public readonly int Id = id;
        public readonly int Voice = voice;
        public readonly float Level = level;
        public readonly byte[]? Data = data;
        public readonly SoundFormat Format = format;
    }

    /// <summary>A decoded clip and its voices: the first is the clip itself, the others share its samples.</summary>
    private sealed class ClipVoices
    {
        private readonly Raylib_cs.Sound[] voices = new Raylib_cs.Sound[SoundClip.MaxVoices];
        private readonly bool[] made = new bool[SoundClip.MaxVoices];
        /// <summary>
        /// Marks voices paused by a suspension, so that Release resumes those and leaves finished
        /// or stopped ones silent.
        /// </summary>
        private readonly bool[] held = new bool[SoundClip.MaxVoices];

        private ClipVoices(Raylib_cs.Sound sound)
        {
            voices[0] = sound;
            made[0] = true;
        }

        /// <summary>
        /// Decodes the whole clip into a wave, then builds the sound from it. The sound holds its
        /// own copy of the samples, so the wave is freed whether or not building it succeeds.
        /// </summary>
        public static ClipVoices Load(int id, byte[] data, string extension)
        {
            var wave = Raylib.LoadWaveFromMemory(extension, data);
            if (!Raylib.IsWaveValid(wave))
            {
                throw new FormatException($"Sound {id} ({extension}) could not be decoded.");
            }

            try
            {
                return new ClipVoices(Raylib.LoadSoundFromWave(wave));
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }

        /// <summary>
        /// Plays the voice from the beginning, creating its alias the first time it is used; voice
        /// 0 exists from the constructor. The index must lie from 0 to SoundClip.MaxVoices - 1, the
        /// size of the three arrays.
        /// </summary>
        public void Start(int voice, float level, bool suspended)
        {
            if (!made[voice])
            {
                voices[voice] = Raylib.LoadSoundAlias(voices[0]);
                made[voice] = true;
            }

            Raylib.SetSoundVolume(voices[voice], level);
            Raylib.PlaySound(voices[voice]);
            held[voice] = false;
            // The voice is played first and then paused, because resuming only works on a sound
            // that was playing; Release then starts it from the top.
            if (suspended)
            {
                Raylib.PauseSound(voices[voice]);
                held[voice] = true;
            }
        }

        public void SetLevel(int voice, float level)
        {
            if (made[voice])
            {
                Raylib.SetSoundVolume(voices[voice], level);
            }
        }

        public void Stop(int voice)
        {
            if (made[voice])
            {
                Raylib.StopSound(voices[voice]);
                held[voice] = false;
            }
        }

        public void Hold()
        {
            for (var i = 0; i < voices.Length; i++)
            {
                if (made[i] && Raylib.IsSoundPlaying(voices[i]))
                {
                    Raylib.PauseSound(voices[i]);
                    held[i] = true;
                }
            }
        }

        public void Release()
        {
            for (var i = 0; i < voices.Length; i++)
            {
                if (held[i])
                {
                    Raylib.ResumeSound(voices[i]);
                    held[i] = false;
                }
            }
        }

        public void Unload()
        {
            // Aliases go first, as they borrow the samples of voice 0, which UnloadSound frees
            // afterwards. The loop therefore stops at 1.
            for (var i = voices.Length - 1; i >= 1; i--)
            {
                if (made[i])
                {
                    Raylib.UnloadSoundAlias(voices[i]);
                }
            }

            Raylib.UnloadSound(voices[0]);
            Array.Clear(made);
        }
    }

    /// <summary>A track streamed from its encoded bytes, copied where the decoder can keep reading them.</summary>
    private sealed unsafe class StreamedTrack
    {
        /// <summary>
        /// Native memory owned by this object. The decoder reads from it for as long as the track
        /// exists, so it is freed only in Unload, after the stream.
        /// </summary>
        private readonly byte* bytes;
        /// <summary>
        /// Set when the game pauses the track, whereas held is set when a suspension does. The
        /// stream may sound only when both are false, so neither cause can undo the other.
        /// </summary>
        private bool paused;
        private bool held;

        private StreamedTrack(Music music, byte* bytes)
        {
            Music = music;
            this.bytes = bytes;
        }

        public Music Music { get; private set; }

        /// <summary>Started and not stopped: the stream is fed.</summary>
        public bool Started { get; private set; }

        public static StreamedTrack Load(int id, byte[] data, string extension)
        {
            // A managed array could be moved or collected once the load call returns, while the
            // stream goes on reading, so the bytes are copied to memory that stays put.
            var copy = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(copy, data.Length));
            // raylib expects a C string, so a zero byte is appended: ".ogg" becomes five bytes. It
            // needs pinning only during the call.
            var type = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
            Music music;
            fixed (byte* t = type)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, copy, data.Length);
            }

            if (!Raylib.IsMusicValid(music))
            {
                // No StreamedTrack will exist to own the copy, so it is released here before
                // throwing.
                NativeMemory.Free(copy);
                throw new FormatException($"Music {id} ({extension}) could not be decoded.");
            }

            return new StreamedTrack(music, copy);
        }

        public void Start(bool repeats, float level, bool suspended)
        {
            // Music is a struct behind a property, so Looping has to be set on a local copy that
            // is then written back.
            var music = Music;
            music.Looping = repeats;
            Music = music;
            // Stopping rewinds the stream, so starting a track that is already playing or paused
            // begins it again from the top.
            Raylib.StopMusicStream(Music);
            Raylib.SetMusicVolume(Music, level);
            Raylib.PlayMusicStream(Music);
            Started = true;
            paused = false;
            held = false;
            if (suspended)
            {
                Raylib.PauseMusicStream(Music);
                held = true;
            }
        }

        public void Pause()
        {
            if (Started && !paused)
            {
                paused = true;
                // During a suspension the stream is already paused, so only the flag changes.
                // Release then clears held, sees paused and leaves the track silent until Resume.
                if (!held)
                {
                    Raylib.PauseMusicStream(Music);
                }
            }
        }

        public void Resume(bool suspended)
        {
            if (Started && paused)
            {
                paused = false;
                if (suspended)
                {
                    // The game wants the track back but the suspension still stands, so the pause
                    // changes its cause: paused becomes false, held becomes true, and Release
                    // resumes the stream.
                    held = true;
                }
                else
                {
                    Raylib.ResumeMusicStream(Music);
                }
            }
        }

        public void Stop()
        {
            Raylib.StopMusicStream(Music);
            Started = false;
            paused = false;
            held = false;
        }

        public void Hold()
        {
            // A track the game has paused is not marked as held, so the end of the suspension does
            // not start it.
            if (Started && !paused && !held)
            {
                Raylib.PauseMusicStream(Music);
                held = true;
            }
        }

        public void Release()
        {
            if (held)
            {
                held = false;
                if (!paused)
                {
                    Raylib.ResumeMusicStream(Music);
                }
            }
        }

        public void Unload()
        {
            // The stream is closed before its bytes are freed, because the decoder still refers to
            // them.
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free(bytes);
        }
    }
}
