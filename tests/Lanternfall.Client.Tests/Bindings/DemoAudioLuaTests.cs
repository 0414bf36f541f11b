/*
 * Runs the demo's audio script on a silent sound device and judges it by the log, the sound
 * counters and the stored preferences. The constructor copies the demo's sounds into the data
 * folder and adds its Lua folder to the search path, so that the script's require finds the
 * module. The test then sets levels, plays sounds and switches music in one script, and lets
 * frames pass before it reads the results.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Bindings;

/// <summary>The demo's audio manager (content/game/lua/game/audio.lua) on the engine's silent device, with the demo's sounds in the data folder.</summary>
public sealed class DemoAudioLuaTests : EffectsFixture
{
    private readonly List<string> logged = [];

    public DemoAudioLuaTests()
    {
        var content = Path.Combine(RepositoryRoot(), "content", "game");
        var sound = Path.Combine(CGameUtil.DataPath, "sound");
        Directory.CreateDirectory(sound);
        foreach (var file in Directory.GetFiles(Path.Combine(content, "sound")))
        {
            File.Copy(file, Path.Combine(sound, Path.GetFileName(file)));
        }

        Lua.AddSearchPath(Path.Combine(content, "lua"));
    }

    [Fact]
    public void ItClicksForButtonsCrossfadesTheScreensMusicAndKeepsItsLevelsInThePreferences()
    {
        // The log event is static, so the handler must come off again in the finally block, or it
        // would go on collecting after a failed test.
        Log.MessageReceived += OnLog;
        object?[] r;
        try
        {
            r = Lua.DoString("""
            local audio = require "game.audio"
            Preferences.Set("sound.music", 30)
            audio.init()
            local music = SoundOutput.musicLevel
            audio.setLevel("effects", 55.4)
            audio:playSound("button", false)
            audio:playSound("nothing by that name", false)
            audio.music("login")
            audio.music("lobby")
            return music, SoundOutput.effectLevel, SoundOutput.playedCount
            """);
            Frames(100);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        // The stored 30 is read by init as a level of 0.3, while 55.4 is rounded to 55 and gives
        // 0.55. The unknown sound name is passed over without an error and is not counted, so one
        // sound was played.
        Assert.Equal(0.3, (double)r[0]!, 3);
        Assert.Equal(0.55, (double)r[1]!, 3);
        Assert.Equal(1.0, r[2]);
        Assert.Equal(["Sound (silent): click, level 1", "Music (silent): login, level 1", "Music (silent): lobby, level 1"], logged.Where(m => m.Contains("(silent)", StringComparison.Ordinal)));
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Preferences.FilePath))!;
        Assert.Equal(55, stored["sound.effects"]);
        Assert.Equal(30, stored["sound.music"]);
    }

    private void OnLog(string message, string stackTrace, LogType type) => logged.Add(message);

    /// <summary>
    /// The compiler fills in the path of this source file; three folders up from its own folder is
    /// the root of the repository.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string thisFile = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", ".."));
}
