/*
 * Talks to the Lua console of a spawned App over a plain TCP socket and judges it by the answers
 * and by the lines the App prints. Each test writes a small Lua game with WriteGame before it
 * starts the process, because the App is pointed at that folder. One test keeps the App running
 * and exchanges lines with it through Send and ReadAnswer; the others let it run to its end and
 * check exit code and output. Scripts and data live under one temporary root, which Dispose
 * deletes.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanternfall.App.Tests.Devtools;

/// <summary>The Lua console of the real App: it reaches the game's own state between frames, and binds to loopback only.</summary>
public sealed class LuaConsoleAppTests : IDisposable
{
    /// <summary>
    /// Bounds each wait for an output line and, through ReadAnswer, each socket read, so a silent
    /// App fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly string root = Directory.CreateTempSubdirectory("lf-console-").FullName;

    private string LuaDir => Path.Combine(root, "lua");

    [Fact]
    public void AChunkRunsInTheRunningGameAndCanEndIt()
    {
        WriteGame();
        // The port goes in as a setting, so it has to be known before the App starts.
        var port = FreePort();
        using var app = AppProcess.Start(Args("--set", $"Development:ConsolePort={port.ToString(CultureInfo.InvariantCulture)}"));
        Assert.True(app.WaitFor(l => l == $"[info] Lua console: listening on 127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}", Wait), app.Tail());
        Assert.True(app.WaitFor(l => l == "[info] game started", Wait), app.Tail());

        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        using var stream = client.GetStream();
        // The console sends a prompt on connecting. Reading it first keeps answers in step:
        // otherwise the first Send would return this empty answer instead of its own.
        Assert.Equal(string.Empty, ReadAnswer(stream));
        Assert.Equal("game", Send(stream, "return luaMain.name"));

        // Chunks run between frames: the game's update goes on between them.
        var first = int.Parse(Send(stream, "return ticks"), CultureInfo.InvariantCulture);
        var later = first;
        // Two chunks can run within the same frame and see the same count, so the counter is
        // polled up to 200 times until it moves.
        for (var i = 0; i < 200 && later == first; i++)
        {
            later = int.Parse(Send(stream, "return ticks"), CultureInfo.InvariantCulture);
        }

        Assert.True(later > first, $"ticks stayed {first}");
        // A failing chunk is answered with its error text, and the connection stays usable for the
        // next line.
        Assert.Equal("error: console:1: attempt to call global 'nosuch' (a nil value)", Send(stream, "local x = nosuch() return x"));
        Send(stream, "print('from the console') Application.Quit()");
        Assert.True(app.WaitFor(l => l == "[info] game quit callback", Wait), app.Tail());
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("10.1.2.3")]
    public async Task AnAddressThatIsNotLoopbackIsRefusedAtStart(string address)
    {
        WriteGame();
        var result = await AppProcess.RunAsync(Args("--set", "Development:ConsolePort=9899", "--set", $"Development:ConsoleAddress={address}"), TimeSpan.FromSeconds(60));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"[error] Development:ConsoleAddress must be a loopback address such as 127.0.0.1; the Lua console never listens on {address}.", result.Lines);
        Assert.DoesNotContain(result.Lines, l => l.Contains("Lua console: listening", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APortInUseLeavesTheGameRunningWithoutAConsole()
    {
        WriteGame();
        // Stays open until the test ends, so the port is taken for the App's whole run.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var port = ((IPEndPoint)other.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        // Args asks for 3600 frames; this run has to end by itself, so it spells out its arguments
        // with 20.
        var result = await AppProcess.RunAsync(
            ["--headless", "--unpaced", "--scene", "Main", "--frames", "20", "--data", Path.Combine(root, "data"), "--lua", LuaDir, "--set", $"Development:ConsolePort={port}"],
            TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        // The match stops after the port, leaving the reason that follows free to differ between
        // systems.
        Assert.Contains(result.Lines, l => l.StartsWith($"[warning] Lua console: off (The Lua console cannot listen on 127.0.0.1:{port}: ", StringComparison.Ordinal));
        Assert.Contains("[info] game quit callback", result.Lines);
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

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe is closed on return, so the App
        // can then bind that number itself.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Sends one line and waits for its answer; the line must hold the whole chunk, since the
    /// newline that ends it is added here.
    /// </summary>
    private static string Send(NetworkStream stream, string line)
    {
        stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        return ReadAnswer(stream);
    }

    /// <summary>Reads up to the prompt; returns the answer before it.</summary>
    private static string ReadAnswer(NetworkStream stream)
    {
        stream.ReadTimeout = (int)Wait.TotalMilliseconds;
        var text = new StringBuilder();
        var buffer = new byte[4096];
        // An answer may arrive in several reads, so text is gathered until it ends with the
        // prompt.
        while (!text.ToString().EndsWith("> ", StringComparison.Ordinal))
        {
            var n = stream.Read(buffer);
            // A read of zero bytes means the other side closed; without the throw the loop would
            // never end.
            if (n == 0)
            {
                throw new IOException($"the console closed after '{text}'");
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }

        // Drops the two prompt characters, then the line ends before them: "game\n> " gives
        // "game", and a bare prompt gives an empty string.
        return text.ToString()[..^2].TrimEnd('\n');
    }

    /// <summary>
    /// ticks is a global on purpose: a chunk from the console is compiled separately and could not
    /// see a local of this script.
    /// </summary>
    private void WriteGame()
    {
        Directory.CreateDirectory(Path.Combine(LuaDir, "framework"));
        File.WriteAllText(Path.Combine(LuaDir, "framework", "luaMain.lua"), """
            luaMain = { name = "game" }
            ticks = 0
            function luaMain:start() print("game started") end
            function luaMain:update() ticks = ticks + 1 end
            function luaMain:onApplicationQuit() print("game quit callback") end
            """);
    }

    private string[] Args(params string[] more)
        => ["--headless", "--scene", "Main", "--frames", "3600", "--data", Path.Combine(root, "data"), "--lua", LuaDir, .. more];
}
