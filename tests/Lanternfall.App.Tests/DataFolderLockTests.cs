using System.Globalization;

namespace Lanternfall.App.Tests;

/// <summary>
/// Two games on one data folder would both write its content and preferences: the second is refused with a
/// message that says how to run a second client, and a second data folder runs beside the first.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lf-lock-").FullName;

    [Fact]
    public async Task ASecondGameOnTheSameDataFolderIsRefusedAndOneOnAnotherRuns()
    {
        var lua = Directory.CreateDirectory(Path.Combine(root, "lua", "framework")).Parent!.FullName;
        File.WriteAllText(Path.Combine(lua, "framework", "luaMain.lua"), """
            luaMain = {}
            function luaMain:start() print("game started") end
            """);
        var data = Path.Combine(root, "data");
        string[] Args(string folder, int frames) => ["--headless", "--scene", "Main", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", folder, "--lua", lua];

        using (var first = AppProcess.Start(Args(data, 60 * 60)))
        {
            Assert.True(first.WaitFor(l => l == "[info] game started", TimeSpan.FromSeconds(30)), first.Tail());

            var second = await AppProcess.RunAsync(Args(data, 5), TimeSpan.FromSeconds(30));
            Assert.True(second.ExitCode == 1, second.ToString());
            Assert.Equal(
                $"[error] The data folder {data} is in use by another Lanternfall. To run a second client at the same time, give it a data folder of its own: --data OTHER_FOLDER.",
                Assert.Single(second.Lines));

            var other = await AppProcess.RunAsync(Args(Path.Combine(root, "data2"), 5), TimeSpan.FromSeconds(30));
            Assert.True(other.ExitCode == 0, other.ToString());
            Assert.Contains("[info] game started", other.Lines);
        }

        // The lock goes with the process, however it ended (this one was killed).
        var again = await AppProcess.RunAsync(Args(data, 5), TimeSpan.FromSeconds(30));
        Assert.True(again.ExitCode == 0, again.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
