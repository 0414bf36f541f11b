/*
 * Assembles the root command from the game and update subcommands plus one that runs both servers
 * in one process, then parses the arguments and returns the resulting exit code.
 */
using System.CommandLine;
using Lanternfall.Tools.DevServer.Game;
using Lanternfall.Tools.DevServer.Update;

// Each server is a subcommand; "all" runs every server of the development set together.
var root = new RootCommand("Lanternfall development servers.")
{
    GameServerCommand.Create(),
    UpdateServiceCommand.Create(),
};

var allGamePort = GameServerCommand.PortOption("--game-port");
var allGameMode = GameServerCommand.ModeOption();
var all = new Command("all", "Run every development server.") { allGamePort, allGameMode };
var allUpdate = UpdateServiceCommand.AllOptions();
allUpdate.AddTo(all);
all.SetAction(async (result, cancel) =>
{
    var servers = new List<Task<int>>
    {
        GameServerCommand.RunAsync(result.GetValue(allGameMode), result.GetValue(allGamePort), cancel),
        UpdateServiceCommand.RunAsync(allUpdate, result, cancel),
    };
    // Waits for both servers, so one that fails early does not stop the other; the higher code
    // wins, such as 2 from 0 and 2.
    var codes = await Task.WhenAll(servers);
    return codes.Max();
});
root.Subcommands.Add(all);

return await root.Parse(args).InvokeAsync();
