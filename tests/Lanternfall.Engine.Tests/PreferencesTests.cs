/*
 * Checks that preferences outlive an engine restart and that an unreadable file costs its values
 * but not the start. Restart forces the values to be read from disk again.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

public sealed class PreferencesTests : EngineFixture
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        Preferences.Set("shouldCopyPersistent", 1);
        Preferences.Set("other", -5);
        Restart();
        Assert.Equal(1, Preferences.Get("shouldCopyPersistent"));
        Assert.Equal(-5, Preferences.Get("other"));
        Assert.Equal(3, Preferences.Get("missing", 3));
        // A leftover temporary file would mean that a write was not carried through to the end.
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));

        Preferences.Remove("other");
        Restart();
        Assert.False(Preferences.Has("other"));
    }

    [Theory]
    [InlineData("{\"a\": 1,")]
    [InlineData("not json")]
    [InlineData("{\"a\": \"text\"}")]
    [InlineData("[1, 2]")]
    public void ADamagedFileReadsAsEmptyAndIsReported(string content)
    {
        // The file is damaged behind the running engine's back, so the restart is what makes it be
        // read.
        File.WriteAllText(Preferences.FilePath, content);
        Restart();
        Assert.False(Preferences.Has("a"));
        Assert.Contains(Logged, m => m.Type == LogType.Error && m.Message.Contains("damaged", StringComparison.Ordinal));

        // The next write replaces the damaged file with a good one.
        Preferences.Set("a", 2);
        Restart();
        Assert.Equal(2, Preferences.Get("a"));
    }

    private void Restart()
    {
        EngineLoop.Shutdown();
        // The same data path is passed again, otherwise the new run would look for another file.
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
    }
}
