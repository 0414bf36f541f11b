using System.CommandLine;
using Lanternfall.Tools.DevServer.Game;

// Each server is a subcommand; "all" runs every server of the development set together.
var root = new RootCommand("Lanternfall development servers.")
{
    GameServerCommand.Create(),
};

var allGamePort = GameServerCommand.PortOption("--game-port");
var allGameMode = GameServerCommand.ModeOption();
var all = new Command("all", "Run every development server.") { allGamePort, allGameMode };
all.SetAction(async (result, cancel) =>
{
    var servers = new List<Task<int>>
    {
        GameServerCommand.RunAsync(result.GetValue(allGameMode), result.GetValue(allGamePort), cancel),
    };
    var codes = await Task.WhenAll(servers);
    return codes.Max();
});
root.Subcommands.Add(all);

return await root.Parse(args).InvokeAsync();
