/*
 * Checks that integers stored through Preferences outlive an engine shutdown, and that a store
 * file with unusable content reads as empty and is logged. Restart joins the steps of both tests:
 * it ends the engine run and starts another with UserDataPath set to the same DataDir, so the
 * second run meets the file of the first.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

public sealed class PreferencesTests : EngineFixture
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        Preferences.SetInt("shouldCopyPersistent", 1);
        Preferences.SetInt("other", -5);
        Restart();
        Assert.Equal(1, Preferences.GetInt("shouldCopyPersistent"));
        Assert.Equal(-5, Preferences.GetInt("other"));
        Assert.Equal(3, Preferences.GetInt("missing", 3));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));

        Preferences.DeleteKey("other");
        Restart();
        Assert.False(Preferences.HasKey("other"));
    }

    [Theory]
    [InlineData("{\"a\": 1,")]
    [InlineData("not json")]
    [InlineData("{\"a\": \"text\"}")]
    [InlineData("[1, 2]")]
    public void ADamagedFileReadsAsEmptyAndIsReported(string content)
    {
        // Two cases fail as JSON and two parse but have the wrong shape, a text value or an array
        // at the top. All four must end the same way: no key "a" and one or more logged errors.
        File.WriteAllText(Preferences.FilePath, content);
        Restart();
        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(Logged, m => m.Type == LogType.Error && m.Message.Contains("damaged", StringComparison.Ordinal));

        // The next write replaces the damaged file with a good one.
        Preferences.SetInt("a", 2);
        Restart();
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    private void Restart()
    {
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
    }
}
