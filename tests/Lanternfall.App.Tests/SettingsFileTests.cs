/*
 * Each case copies the built App into a temporary folder, writes broken JSON over its
 * appsettings.json, runs that copy headless for one frame and checks the exit code and output. The
 * copy keeps the build output that other tests start from unbroken.
 */
using System.Diagnostics;

namespace Lanternfall.App.Tests;

/// <summary>
/// A settings file broken by hand, as a team edits it: the App names the file, the line and column where it
/// breaks (counted from 1, in characters) and what is wrong, without a stack trace, and exits with an error.
/// </summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so no two cases share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lf-settings-file-").FullName;

    [Theory]
    [InlineData("{\n  \"Game\": {\n    \"GMCPort\": 9801,\n    \"qq\": \"1\"\n    \"x\": 2\n  }\n}\n", "line 5, column 5: '\"' is invalid after a value. Expected either ',', '}', or ']'.")]
    [InlineData("{ \"Game\": { \"qq\": \"客服\" \"x\": 1 } }", "line 1, column 24: '\"' is invalid after a value.")]
    [InlineData("{\n  \"Game\": {\n    \"GMCPort\": 9801,\n", "line 4, column 1: ")]
    [InlineData("[ 1, 2 ]", "line 1: the settings file must hold one JSON object ({ ... }), not a list.")]
    public async Task ABrokenSettingsFileIsReportedWhereItBreaks(string json, string where)
    {
        var app = Path.Combine(folder, "app");
        Directory.CreateDirectory(app);
        // Takes top-level files only; subfolders are not copied.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(AppProcess.AppDll)!))
        {
            File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
        }

        var settings = Path.Combine(app, "appsettings.json");
        // Must follow the copying, since File.Copy throws if the target exists.
        File.WriteAllText(settings, json);
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = app };
        foreach (var a in new[] { Path.Combine(app, "Lanternfall.App.dll"), "--headless", "--frames", "1", "--data", Path.Combine(folder, "data") })
        {
            start.ArgumentList.Add(a);
        }

        var result = await AppProcess.RunAsync(start, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode != 0, result.ToString());
        var error = Assert.Single(result.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
        // A prefix match, so a case may leave out the parser's wording.
        Assert.StartsWith($"[error] {settings}, {where}", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Stdout + result.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Stdout + result.Stderr, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // An IOException during cleanup does not fail the test.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
