/*
 * Checks that integers stored through PlayerPrefs outlive an engine shutdown, and that a store
 * file with unusable content reads as empty and is logged. Both tests pass through Restart, which
 * ends the engine run and starts another on the same DataDir, so the second run has to work from
 * the file that the first one left.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

public sealed class PlayerPrefsTests : EngineFixture
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        PlayerPrefs.SetInt("shouldCopyPersistent", 1);
        PlayerPrefs.SetInt("other", -5);
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("shouldCopyPersistent"));
        Assert.Equal(-5, PlayerPrefs.GetInt("other"));
        Assert.Equal(3, PlayerPrefs.GetInt("missing", 3));
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));

        PlayerPrefs.DeleteKey("other");
        Restart();
        Assert.False(PlayerPrefs.HasKey("other"));
    }

    [Theory]
    [InlineData("{\"a\": 1,")]
    [InlineData("not json")]
    [InlineData("{\"a\": \"text\"}")]
    [InlineData("[1, 2]")]
    public void ADamagedFileReadsAsEmptyAndIsReported(string content)
    {
        // The new content is looked at only after the restart. The last two cases are well-formed
        // JSON of the wrong shape: a text where GetInt needs a number, and an array that has no
        // keys.
        File.WriteAllText(PlayerPrefs.FilePath, content);
        Restart();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Contains(Logged, m => m.Type == LogType.Error && m.Message.Contains("damaged", StringComparison.Ordinal));

        // The next write replaces the damaged file with a good one.
        PlayerPrefs.SetInt("a", 2);
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
    }

    private void Restart()
    {
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new EngineOptions { PersistentDataPath = DataDir });
    }
}
