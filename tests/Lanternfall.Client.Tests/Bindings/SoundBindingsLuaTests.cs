/*
 * Runs Lua snippets against the registered sound globals and compares what they return with plain
 * C# values. The constructor initializes the engine on a temporary data folder, then creates a Lua
 * state, registers the script API and starts the state. xUnit makes a new instance for each test,
 * so Lua globals do not carry over. The audio is made in memory: Wav writes silent PCM and Zip
 * packs it as a content bundle.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Bindings;

/// <summary>Sound as Lua scripts see it, on the engine's silent device: every call works and keeps its state.</summary>
public sealed class SoundBindingsLuaTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-sound-lua-").FullName;
    private readonly LuaState state;

    public SoundBindingsLuaTests()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        state = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(state);
        state.Start();
    }

    /// <summary>
    /// The Lua state closes while the engine is still up, and the folder goes last. An IOException
    /// on the delete is swallowed, so a leftover folder cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        state.Dispose();
        EngineLoop.Shutdown();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ScriptsPlayCappedClipsFromABundleAndCrossfadeTracks()
    {
        // The entries carry the .wav extension, while the script asks for them without it.
        state.SetGlobal("bundle", ContentBundle.LoadFromMemory(Zip(("sound/click.wav", Wav(0.5)), ("music/lobby.wav", Wav(3))), "sounds"));
        state.SetGlobal("wav", Wav(3));
        var r = state.DoString("""
            local click = bundle:LoadSound("sound/click")
            click.voices = 2
            local plays = { click:Play(0.5), click:Play(), click:Play(), click:Play(1, true) }
            local login = MusicTrack.FromBytes(wav, "login")
            local lobby = bundle:GetAsset("music/lobby", "MusicTrack")
            login:Play()
            login:CrossfadeTo(lobby, 1)
            SoundOutput.musicLevel = 0.5
            SoundOutput.silenced = true
            return plays[1], plays[2], plays[3], plays[4], click.sounding, click.duration, bundle:LoadSound("sound/click") == click,
                lobby.state == MusicTrackState.Playing, lobby.fade, SoundOutput.musicLevel, SoundOutput.silenced, SoundOutput.heard
            """);
        // With two voices, the first two plays fill the cap and the third returns false. The
        // fourth passes true as its second argument and succeeds, yet sounding stays at 2. The
        // fade is 0.0 because no frame has run since the crossfade began.
        Assert.Equal([true, true, false, true, 2.0, 0.5, true, true, 0.0, 0.5, true, false], r);

        // 61 frames of 1/60 s make about 1.017 s, just past both the one-second crossfade and the
        // 0.5 s clip.
        for (var i = 0; i < 61; i++)
        {
            EngineLoop.Tick(1f / 60f);
        }

        var after = state.DoString("""
            local lobby = bundle:LoadMusic("music/lobby")
            lobby:Pause()
            return lobby.fade, lobby.state == MusicTrackState.Paused, bundle:LoadSound("sound/click").sounding, SoundOutput.playedCount
            """);
        // The count of 3 is the click plays that returned true; the refused one and the music
        // tracks add nothing.
        Assert.Equal([1.0, true, 0.0, 3.0], after);
    }

    [Fact]
    public void ABadSoundRaisesALuaErrorThatNamesIt()
    {
        state.SetGlobal("junk", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var e = Assert.Throws<LuaException>(() => state.DoString("""SoundClip.FromBytes(junk, "sound/odd.wav")"""));
        Assert.Contains("Sound 'sound/odd.wav' is not a WAV, Ogg Vorbis or MP3 file.", e.Message);
    }

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when disposed, so it must close before ToArray;
        // leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
        }

        return memory.ToArray();
    }

    private static byte[] Wav(double seconds)
    {
        // Half a second gives 4000 samples and so 8044 bytes, 44 of them header. The sample bytes
        // stay zero, which is silence.
        var samples = (int)(seconds * 8000);
        var wav = new byte[44 + (samples * 2)];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the tag and the size field itself, 8 bytes together.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), samples * 2);
        return wav;
    }
}
