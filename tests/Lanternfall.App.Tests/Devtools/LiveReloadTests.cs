using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.App.Tests.Devtools;

/// <summary>
/// Live reload on the real App with the development settings: the game runs from a working-copy Lua folder
/// given with --lua, a saved script restarts the Lua host with the new code (the old handlers gone), and a
/// script that does not compile leaves the running game as it was.
/// </summary>
public sealed class LiveReloadTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static readonly Dictionary<string, string> Development = new() { ["LANTERNFALL_ENVIRONMENT"] = "Development" };

    private readonly string root = Directory.CreateTempSubdirectory("lf-reload-").FullName;

    private string LuaDir => Path.Combine(root, "work", "lua");

    private string MainScript => Path.Combine(LuaDir, "framework", "luaMain.lua");

    [Fact]
    public void ASavedScriptRestartsTheHostWithTheNewCodeAndASyntaxErrorKeepsTheGameRunning()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(MainScript)!);
        File.WriteAllText(MainScript, Version("v1"));
        using var app = AppProcess.Start(Args(frames: 60 * 60), Development);

        Assert.True(app.WaitFor(l => l == "[info] Lua reload: watching " + LuaDir, Wait), app.Tail());
        Assert.True(app.WaitFor(l => l == "[info] v1 beat", Wait), app.Tail());

        // A save that does not compile: reported, and the old game keeps ticking.
        File.WriteAllText(MainScript, "luaMain = {\nupdate = function() end\n");
        Assert.True(app.WaitFor(l => l.StartsWith("[error] Lua reload skipped: ", StringComparison.Ordinal), Wait), app.Tail());
        Assert.EndsWith("framework/luaMain.lua:3: '}' expected (to close '{' at line 1) near '<eof>'", app.Seen[^1], StringComparison.Ordinal);
        Assert.True(app.WaitFor(l => l == "[info] v1 tick", Wait), app.Tail());
        Assert.True(app.WaitFor(l => l == "[info] v1 beat", Wait), app.Tail());

        // Several writes in a burst, as editors save: one restart, naming the file.
        File.WriteAllText(MainScript, "-- half written");
        File.WriteAllText(MainScript, Version("v2", quitAfter: 40));
        Assert.True(app.WaitFor(l => l == "[info] Lua reload: framework/luaMain.lua changed; restarting the Lua host", Wait), app.Tail());
        var reloadAt = app.Seen.Count - 1;
        Assert.True(app.WaitFor(l => l == "[info] v2 quits", Wait), app.Tail());
        Assert.True(app.WaitFor(l => l == "[info] v2 quit callback", Wait), app.Tail());
        app.WaitFor(_ => false, TimeSpan.FromSeconds(2));

        var after = app.Seen.Skip(reloadAt).ToArray();
        Assert.Contains("[info] v2 start", after);
        Assert.Contains("[info] v2 beat", after);
        Assert.Contains("[info] v2 tick", after);
        Assert.DoesNotContain(after, l => l.Contains("v1 ", StringComparison.Ordinal));
        Assert.Single(app.Seen, l => l.Contains("Lua reload: framework", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Seen, l => l.StartsWith("[error] ", StringComparison.Ordinal) && !l.Contains("Lua reload skipped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutTheDevelopmentSettingsNothingIsWatchedAndAMissingLuaFolderIsRefused()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(MainScript)!);
        File.WriteAllText(MainScript, Version("v1", quitAfter: 5));
        var plain = await AppProcess.RunAsync(Args(frames: 30), TimeSpan.FromSeconds(60));
        Assert.True(plain.ExitCode == 0, plain.ToString());
        Assert.Contains("[info] v1 start", plain.Lines);
        Assert.DoesNotContain(plain.Lines, l => l.Contains("Lua reload", StringComparison.Ordinal));

        var missing = await AppProcess.RunAsync(["--headless", "--scene", "Main", "--data", root, "--lua", Path.Combine(root, "nowhere")], TimeSpan.FromSeconds(60));
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("there is no such folder", missing.Stdout, StringComparison.Ordinal);
    }

    // The update's own write of a changed script, seen by the watcher, restarted the Lua host just after the game
    // started: start ran twice, the game server was connected twice, and a panel the first start made called into
    // the closed Lua state.
    [Fact]
    public async Task AHotUpdateWrittenByTheShellRestartsNothingAndALaterSaveOfTheSameFileDoes()
    {
        const string main = """
            luaMain = {}
            function luaMain:start() print("game start " .. require("game.config")) end
            """;
        var package = ContentFixture.Build(root, "package", Content(main, "v1"), "1.0.0.0");
        var served = ContentFixture.Build(root, "served", Content(main, "v2"), "1.0.0.1");
        var data = Path.Combine(root, "data");
        string[] Args(int port, int frames) =>
        [
            "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", data, "--content", package.Folder,
            "--set", "GMCDomainName=http://127.0.0.1", "--set", "GMCPort=" + port.ToString(CultureInfo.InvariantCulture),
            "--set", "UpdateConnectTimeoutSeconds=2",
        ];

        // A first start extracts the package; nothing answers on the update port, so it plays the packaged version.
        var first = await AppProcess.RunAsync(Args(ClosedPort(), 30), TimeSpan.FromSeconds(60));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("[info] game start v1", first.Lines);

        // The second downloads the changed script into the watched folder before the game starts.
        await using var server = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = served.Folder });
        using var app = AppProcess.Start(Args(server.Port, 60 * 60), Development);
        Assert.True(app.WaitFor(l => l == "[info] game start v2", Wait), app.Tail());
        app.WaitFor(_ => false, TimeSpan.FromSeconds(1.5));
        Assert.DoesNotContain(app.Seen, l => l.StartsWith("[info] Lua reload: ", StringComparison.Ordinal) && !l.StartsWith("[info] Lua reload: watching", StringComparison.Ordinal));
        Assert.Single(app.Seen, l => l.StartsWith("[info] game start", StringComparison.Ordinal));

        // A person's save of the file the update wrote is a change like any other.
        File.WriteAllText(Path.Combine(data, "lanternfall", "lua", "game", "config.lua"), "return 'v3'\n");
        Assert.True(app.WaitFor(l => l == "[info] Lua reload: game/config.lua changed; restarting the Lua host", Wait), app.Tail());
        Assert.True(app.WaitFor(l => l == "[info] game start v3", Wait), app.Tail());
        Assert.DoesNotContain(app.Seen, l => l.StartsWith("[error] ", StringComparison.Ordinal));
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

    // Prints "NAME start" once, then every 20 frames "NAME tick" from luaMain:update and "NAME beat" from an
    // FrameBeat handler (the binding layer's frame pump); with quitAfter, ends the run after that many updates.
    private static string Version(string name, int quitAfter = 0) => $$"""
        luaMain = {}
        local frames = 0
        function luaMain:start()
          print("{{name}} start")
          FrameBeat:Add(function() if frames % 20 == 1 then print("{{name}} beat") end end)
        end
        function luaMain:onApplicationQuit() print("{{name}} quit callback") end
        function luaMain:update()
          frames = frames + 1
          if frames % 20 == 0 then print("{{name}} tick") end
          if {{quitAfter.ToString(CultureInfo.InvariantCulture)}} > 0 and frames == {{quitAfter.ToString(CultureInfo.InvariantCulture)}} then
            print("{{name}} quits")
            Application.Quit()
          end
        end
        """;

    private static Dictionary<string, byte[]> Content(string main, string config) => new(StringComparer.Ordinal)
    {
        ["lua/framework/luaMain.lua"] = Encoding.UTF8.GetBytes(main),
        ["lua/game/config.lua"] = Encoding.UTF8.GetBytes($"return '{config}'\n"),
    };

    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private string[] Args(int frames)
        => ["--headless", "--scene", "Main", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(root, "data"), "--lua", LuaDir];
}
