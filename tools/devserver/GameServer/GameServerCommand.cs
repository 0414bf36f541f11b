/*
 * Defines the game subcommand and the routine behind it. Create ties the parsed mode and port to
 * RunAsync, which starts a GameServer on the loopback address, waits for cancellation and returns
 * the process exit code. The combined "all" command builds its own options from the same factories
 * and calls RunAsync directly.
 */
using System.CommandLine;
using System.Net;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>The command line of the game server: <c>devserver game --port 9802 --mode echo|demo</c>.</summary>
public static class GameServerCommand
{
    public const int DefaultPort = 9802;

    /// <summary>
    /// Builds a new option on each call, so a command must read its value through the same instance
    /// it registered.
    /// </summary>
    public static Option<int> PortOption(string name = "--port") => new(name)
    {
        Description = "TCP port of the game server on the loopback address (0 picks a free one)",
        DefaultValueFactory = _ => DefaultPort,
    };

    public static Option<GameServerMode> ModeOption() => new("--mode")
    {
        Description = "echo: send every frame back; demo: answer the demo game's login and chat",
        DefaultValueFactory = _ => GameServerMode.Demo,
    };

    public static Command Create()
    {
        var port = PortOption();
        var mode = ModeOption();
        var command = new Command("game", "Run the game server that speaks the frame format.") { port, mode };
        command.SetAction((result, cancel) => RunAsync(result.GetValue(mode), result.GetValue(port), cancel));
        return command;
    }

    /// <summary>Starts a game server and keeps it running until <paramref name="cancel"/> fires.</summary>
    public static async Task<int> RunAsync(GameServerMode mode, int port, CancellationToken cancel)
    {
        // Checked first because IPEndPoint throws on a port outside 0 to 65535; code 2 marks a bad
        // argument, code 1 a failed bind.
        if (port is < 0 or > IPEndPoint.MaxPort)
        {
            await Console.Error.WriteLineAsync($"invalid port {port}: give 0 to {IPEndPoint.MaxPort}").ConfigureAwait(false);
            return 2;
        }

        // Disposal stops the server and waits for its sessions on each way out, the failed bind
        // included.
        await using var server = new GameServer(mode, new IPEndPoint(IPAddress.Loopback, port), Console.Out);
        IPEndPoint endPoint;
        try
        {
            endPoint = server.Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            // Most often another server (an earlier run) still holds the port.
            await Console.Error.WriteLineAsync($"game server cannot listen on {IPAddress.Loopback}:{port}: {e.Message}").ConfigureAwait(false);
            return 1;
        }

        Console.WriteLine($"game server ({mode.ToString().ToLowerInvariant()}) listening on {endPoint}");
        try
        {
            // The delay ends only by cancellation, so the exception is the normal way to reach
            // code 0.
            await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        Console.WriteLine("game server stopping");
        return 0;
    }
}
