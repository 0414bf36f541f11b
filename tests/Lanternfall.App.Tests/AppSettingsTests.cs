namespace Lanternfall.App.Tests;

/// <summary>
/// Switches written as JSON booleans arrive from the configuration as "True"/"False", and from the command line
/// as the player typed them; both must switch the same way.
/// </summary>
public sealed class AppSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lf-settings-").FullName;

    [Theory]
    [InlineData("false", null, false)]
    [InlineData("true", null, true)]
    [InlineData("\"false\"", null, false)]
    [InlineData("false", "true", true)]
    [InlineData("true", "false", false)]
    [InlineData("true", "FALSE", false)]
    public void FileAndCommandLineSwitchesReadAlike(string inFile, string? onCommandLine, bool expected)
    {
        // The value is pasted in raw: false becomes a JSON boolean, while "false" with its quotes
        // becomes a JSON string.
        File.WriteAllText(Path.Combine(folder, AppSettings.FileName), $$"""{ "Window": { "ShowFrameTime": {{inFile}} } }""");
        KeyValuePair<string, string>[] sets = onCommandLine is null ? [] : [new("Window:ShowFrameTime", onCommandLine)];

        var settings = AppSettings.Load(folder, sets);

        // The fallback is the opposite of the expected value, so a key that is not found fails the
        // case.
        Assert.Equal(expected, settings.GetBool("Window:ShowFrameTime", !expected));
    }

    [Fact]
    public void ASwitchThatIsNeitherTrueNorFalseIsAnError()
    {
        File.WriteAllText(Path.Combine(folder, AppSettings.FileName), """{ "Window": { "ShowFrameTime": "sometimes" } }""");

        var e = Assert.Throws<FormatException>(() => AppSettings.Load(folder, []).GetBool("Window:ShowFrameTime", true));
        Assert.Contains("Window:ShowFrameTime", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASettingsFileThatIsNotJsonEndsTheRunWithAClearError()
    {
        // Found by fuzzing (fuzz/corpus/settings): the configuration reader's InvalidDataException escaped the App,
        // which died with a stack trace instead of naming the file.
        var name = "appsettings.FuzzCutShort.json";
        var file = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, name);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fuzz", "settings-cut-short.json"), file, overwrite: true);
        try
        {
            var result = await AppProcess.RunAsync(
                ["--headless", "--unpaced", "--frames", "1", "--data", Path.Combine(folder, "data")],
                TimeSpan.FromSeconds(60),
                new Dictionary<string, string> { [AppSettings.EnvironmentVariable] = "FuzzCutShort" });
            Assert.True(result.ExitCode == 1, result.ToString());
            Assert.Contains(result.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
