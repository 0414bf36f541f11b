/*
 * Holds the two JSON text tables in the application's source folder against the built-in texts,
 * gives the parser faulty and partial tables, and runs the update screen with each shipped table.
 * Read parses the files straight from the repository, so an edit to the JSON is tested as it
 * stands. The screen test sets the static ShellTexts.Current before it launches the scene, then
 * reads labels out of the scene by path. Dispose puts the default table back, because the static
 * outlives the test that set it.
 */
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Update;

/// <summary>
/// The shell's text table: the shipped default file is the system's own Chinese texts, the English file beside it
/// gives every key, the update screen shows whichever is chosen, and a table with a typo is refused by name.
/// </summary>
public sealed class ShellTextsTests : IDisposable
{
    private static readonly string AppFolder = Path.Combine(AppProcess.RepositoryRoot, "src", "Lanternfall.App");

    public void Dispose() => ShellTexts.Current = ShellTexts.Default;

    [Fact]
    public void TheShippedDefaultTableIsTheBuiltInTextsAndTheEnglishOneGivesEveryKey()
    {
        var shipped = Read("shell-texts.json");
        var english = Read("shell-texts.en.json");

        Assert.Empty(shipped.Missing);
        Assert.Empty(english.Missing);
        // An empty Missing shows only that a key is present. The second assertion also catches an
        // English entry that still holds the Chinese text, so a text meant to be the same in both
        // languages would fail here.
        foreach (var key in ShellTexts.Keys)
        {
            Assert.Equal(ShellTexts.Default[key], shipped[key]);
            Assert.NotEqual(ShellTexts.Default[key], english[key]);
        }

        // The literals pin the built-in texts themselves: the loop would still pass if table and
        // code were changed together.
        Assert.Equal("检测到错误文件，请检测网络之后再继续更新！", ShellTexts.Default.BadFile);
        Assert.Equal("大人！这里有{0:F1}M的更新需要下载，是否准奏？", ShellTexts.Default.SizePrompt);
    }

    /// <summary>
    /// The last case lacks the comma between its members, so the JSON cannot be read and the
    /// message gives a line instead of a key.
    /// </summary>
    [Theory]
    [InlineData("""{ "update.titel.none": "x" }""", "unknown text key 'update.titel.none'")]
    [InlineData("""{ "update.ok": 1 }""", "the text of 'update.ok' must be a string")]
    [InlineData("""{ "update.sizePrompt": "{size} MB?" }""", "the text of 'update.sizePrompt' must take its number as {0}")]
    [InlineData("""[ "update.ok" ]""", "a text table is one JSON object")]
    [InlineData("{ \"update.ok\": \"OK\" \"update.cancel\": \"Cancel\" }", "texts.json, line 1: ")]
    public void ATableWithAFaultIsRefusedNamingTheFileAndTheKey(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => ShellTexts.Parse(json, "texts.json"));
        Assert.StartsWith("texts.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void KeysATableLeavesOutKeepTheirDefaultText()
    {
        var texts = ShellTexts.Parse("""{ "update.ok": "OK" }""", "texts.json");

        Assert.Equal("OK", texts[ShellTexts.OkKey]);
        Assert.Equal(ShellTexts.Default.TitleChecking, texts.TitleChecking);
        // Missing tells which keys the table did not give, even though looking them up still
        // yields the default text.
        Assert.DoesNotContain(ShellTexts.OkKey, texts.Missing);
        Assert.Contains(ShellTexts.TitleCheckingKey, texts.Missing);
    }

    [Theory]
    [InlineData("shell-texts.json", "大人！这里有10.0M的更新需要下载，是否准奏？", "检测到错误文件，请检测网络之后再继续更新！", "进入游戏")]
    [InlineData("shell-texts.en.json", "There is a 10.0 MB update to download. Download it now?", "A downloaded file was damaged. Check the network, then try again.", "Enter")]
    public async Task TheUpdateScreenShowsTheChosenTable(string file, string prompt, string badFile, string enter)
    {
        ShellTexts.Current = Read(file);
        var packaged = ContentFixture.Files(2);
        var served = ContentFixture.Files(2);
        // 10 * 1024 * 1024 bytes give the 10.0 of the expected prompt; the few bytes of the
        // changed lua file do not show at one decimal.
        served["res/big.bin"] = new byte[10 * 1024 * 1024];
        served["lua/file001.lua"] = "-- changed\n"u8.ToArray();
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", served, "1.0.0.1", start: false);
        h.Server.Faults.Corrupt("res/big.bin");
        h.Launch();
        var canvas = h.Screen.SceneObject.Placement;

        Assert.Equal(enter, Label(canvas, "EnterButton/Text"));
        Assert.Equal(ShellTexts.Current[ShellTexts.RepairQuestionKey], Label(canvas, "ResetPanel/Box/Body"));
        Assert.Equal(ShellTexts.Current[ShellTexts.HealthNoticeKey], Label(canvas, "Overlap/Health"));

        h.RunUntil(() => h.Screen.hotUpdateTips.IsShown);
        Assert.Equal(ShellTexts.Current.TitleChecking, h.Screen.title.Value);
        Assert.Equal(prompt, h.Screen.updateTipsTxt.Value);
        Assert.Equal(ShellTexts.Current[ShellTexts.OkKey], Label(canvas, "HotUpdateTips/Box/OkButton/Text"));

        h.Screen.hotUpdateOkBtn.Press();
        // The damaged file is noticed only after its download, so the size prompt has to be
        // accepted before this popup can appear.
        h.RunUntil(() => h.Screen.popupPanel.IsShown);
        Assert.Equal(badFile, h.Screen.popupContent.Value);
        Assert.Equal(ShellTexts.Current.TitleDownloading, h.Screen.title.Value);
    }

    private static ShellTexts Read(string file)
    {
        var path = Path.Combine(AppFolder, file);
        return ShellTexts.Parse(File.ReadAllText(path), path);
    }

    /// <summary>
    /// A path that matches nothing throws with that path in the message, which tells a renamed
    /// scene object from a wrong text.
    /// </summary>
    private static string Label(Placement canvas, string path)
        => (canvas.Find(path) ?? throw new InvalidOperationException($"no {path}")).SceneObject.FindComponent<Text>()!.Value;
}
