using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Lanternfall.App.Tests.Scripts;

/// <summary>
/// scripts/run.sh as a team member runs it on a shared machine: a port that another program holds stops it with a
/// message that says how to pick others, and the ports it is given reach both the servers and the game.
/// </summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("lf-run-").FullName;

    // It used to print "Development servers started." whatever happened, and the game then talked to whoever held
    // the port.
    [Theory]
    [InlineData("--update-port")]
    [InlineData("--game-port")]
    public async Task APortThatIsTakenStopsItBeforeTheGame(string taken)
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        string[] ports = taken == "--update-port" ? ["--update-port", port, "--game-port", "0"] : ["--update-port", "0", "--game-port", port];

        var result = await RunScript([.. ports, "--headless", "--frames", "5", "--data", data], TimeSpan.FromMinutes(5));

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("The development servers did not start:", result.Stderr, StringComparison.Ordinal);
        Assert.Contains("127.0.0.1:" + port, result.Stderr, StringComparison.Ordinal);
        Assert.Contains("--update-port N --game-port N", result.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Development servers started", result.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("[info]", result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheGameIsToldThePortsTheServersListenOn()
    {
        // Ports from the environment, 0 for free ones: the script reads the ports the servers took from what they say.
        var environment = new Dictionary<string, string> { ["LANTERNFALL_UPDATE_PORT"] = "0", ["LANTERNFALL_GAME_PORT"] = "0" };

        var result = await RunScript(["--headless", "--frames", "240", "--data", data], TimeSpan.FromMinutes(8), environment);

        Assert.True(result.ExitCode == 0, result.ToString());
        var started = Assert.Single(result.Lines, l => l.StartsWith("Development servers started: ", StringComparison.Ordinal));
        Assert.Matches(@"update service on 127\.0\.0\.1:[1-9][0-9]*, game server on 127\.0\.0\.1:[1-9][0-9]*", started);
        Assert.Contains("[info] 服务器版本： 1.0.0.0", result.Lines);
        Assert.Contains("[info] connected to the game server (101)", result.Lines);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Task<AppResult> RunScript(string[] args, TimeSpan timeout, Dictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = AppProcess.RepositoryRoot };
        start.ArgumentList.Add(Path.Combine(AppProcess.RepositoryRoot, "scripts", "run.sh"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (k, v) in environment ?? [])
        {
            start.Environment[k] = v;
        }

        return AppProcess.RunAsync(start, timeout);
    }
}
