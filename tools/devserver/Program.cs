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
    // The servers run until cancelled; one that ends before (it could not listen, say) ends the others, so that
    // whoever started the set sees it fail instead of half of it running.
    using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
    var servers = new List<Task<int>>
    {
        GameServerCommand.RunAsync(result.GetValue(allGameMode), result.GetValue(allGamePort), stop.Token),
        UpdateServiceCommand.RunAsync(allUpdate, result, stop.Token),
    };
    var first = await Task.WhenAny(servers);
    var early = !cancel.IsCancellationRequested;
    await stop.CancelAsync();
    var codes = await Task.WhenAll(servers);
    return early ? Math.Max(1, codes.Max()) : codes.Max();
});
root.Subcommands.Add(all);

return await root.Parse(args).InvokeAsync();
