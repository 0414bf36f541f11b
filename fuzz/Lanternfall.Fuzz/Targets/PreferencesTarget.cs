using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>The stored preferences file, read when the engine starts: a damaged one is logged and ignored, never fatal.</summary>
internal sealed class PreferencesTarget : FuzzTarget
{
    private readonly string folder = Directory.CreateTempSubdirectory("lf-fuzz-prefs-").FullName;

    public override string Name => "preferences";

    public override void Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(folder, Preferences.FileName), input);
        EngineLoop.Initialize(new EngineOptions { UserDataPath = folder });
        Preferences.Set("fuzz", 7);
        Expect(Preferences.Get("fuzz") == 7, "a preference set after reading does not read back");
        Preferences.Save();
        EngineLoop.Shutdown();

        // What was saved reads back as it was written.
        EngineLoop.Initialize(new EngineOptions { UserDataPath = folder });
        Expect(Preferences.Get("fuzz") == 7, "a saved preference is lost on the next start");
        EngineLoop.Shutdown();
    }
}
