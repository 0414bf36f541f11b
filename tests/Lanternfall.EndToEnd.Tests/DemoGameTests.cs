using System.Globalization;
using System.Runtime.CompilerServices;
using Lanternfall.Tools.Content;
using Lanternfall.Tools.DevServer.Game;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.EndToEnd.Tests;

/// <summary>
/// The demo game as a player meets it: the App starts in its window with an empty data folder, extracts its
/// packaged content, finds the next content version on the update service and downloads it, and the game
/// that starts is that version; the player logs in, passes the tour, chats through the game server, buys in
/// the shop and scrolls it, looks at the events, opens the testers' log panel, and closes the window. Each
/// screen is compared with its picture, and what the game played is recorded from a sound server's null sink:
/// the login screen's music, a click for each tapped button, the lobby's music, the chat line's blip and the
/// purchase's chime.
/// </summary>
public sealed class DemoGameTests : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    private const uint KeysymReturn = 0xFF0D;

    // The log panel's first five rows after their time stamps, in window pixels.
    private static readonly (int X, int Y, int Width, int Height) LogRows = (110, 86, 410, 166);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    // Tones of the demo's sounds (scripts/demo-sound.py) that none of its music holds.
    private const double ClickHertz = 1900;
    private const double ChatHertz = 1568;
    private const double BuyHertz = 1319;

    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("lf-demo-e2e-");
    private readonly List<string> mismatches = [];

    [Fact]
    public async Task APlayerUpdatesLogsInChatsShopsAndQuits()
    {
        var repo = RepositoryRoot();
        var next = ContentOverlay.Merge(Path.Combine(repo, "content", "game"), [Path.Combine(repo, "content", "update")], Path.Combine(temp.FullName, "next-source"));
        var served = ContentBuilder.Build(next, Path.Combine(temp.FullName, "next"));
        Assert.Equal("1.0.0.1", served.Version);
        await using var updates = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = served.Folder });

        // The changed file comes slowly enough for the update screen to be seen.
        updates.Faults.DelayMs = 2500;
        updates.Faults.Slow("lua/game/config.lua");
        await using var game = GameServer.StartOnLoopback(GameServerMode.Demo);

        using var display = PrivateDisplay.Start();
        using var recording = SoundServer.Shared.Record();
        var environment = new Dictionary<string, string>(recording.Environment) { ["DISPLAY"] = display.Name };
        var title = "Lanternfall demo " + Guid.NewGuid().ToString("N")[..8];
        var window = new GameWindow(title, WindowWidth, WindowHeight);
        using var app = AppProcess.Start(
        [
            "--data", Path.Combine(temp.FullName, "data"),
            "--set", "GMCPort=" + updates.Port.ToString(CultureInfo.InvariantCulture),
            "--set", "GameServerPort=" + game.LocalEndPoint.Port.ToString(CultureInfo.InvariantCulture),
            "--set", "Window:Title=" + title,
            "--set", "Window:Width=" + WindowWidth.ToString(CultureInfo.InvariantCulture),
            "--set", "Window:Height=" + WindowHeight.ToString(CultureInfo.InvariantCulture),
            "--set", "Window:ShowFrameTime=false",
        ],
        environment);
        double loginTap, chatTap, buyTap;
        try
        {
            // Extraction, the version check and the download of the one file that changed.
            Expect(app, "本地版本号: 1.0.0.0");
            Expect(app, "服务器版本： 1.0.0.1");
            Expect(app, "lua/game/config.lua");
            Settle();
            Shot(window, "update");
            Expect(app, "luaMain start: Lanternfall 1.0.0.1");
            Assert.Contains(updates.Requests, r => r.Contains("lua/game/config.lua", StringComparison.Ordinal));
            Assert.DoesNotContain(updates.Requests, r => r.Contains("lua/game/ui/ui.lua", StringComparison.Ordinal));

            Expect(app, "channel ready");
            Settle();
            Shot(window, "login");

            loginTap = recording.Seconds;
            window.Tap(360, 875);
            Expect(app, "channel login: account 10001");
            Expect(app, "logged in as lantern10001");
            Expect(app, "tutorial shown");
            Settle();
            Shot(window, "tutorial");

            // The shade stops a tap outside the hole; the Chat tab inside it answers.
            window.Tap(600, 1220);
            window.Tap(360, 1220);
            Expect(app, "lobby tab Chat");
            Assert.DoesNotContain(app.Seen, l => l.Contains("lobby tab Events", StringComparison.Ordinal));
            Expect(app, "tutorial done");

            // A quick line goes to the game server and comes back to the list as rich text with its icon.
            chatTap = recording.Seconds;
            window.Tap(130, 982);
            Expect(app, "chat from lantern10001: Hello! :star:");

            // A typed line, sent with the Send button.
            window.Tap(274, 1082);
            window.Type("hi :gem:");
            window.Tap(618, 1082);
            Expect(app, "chat from lantern10001: hi :gem:");

            // Return sends a line too, and the field stays ready for the next.
            window.Tap(274, 1082);
            window.Type("and return");
            window.Press(KeysymReturn);
            Expect(app, "chat from lantern10001: and return");
            Settle();
            Shot(window, "chat");

            window.Tap(120, 1220);
            Expect(app, "lobby tab Shop");
            Settle();
            Shot(window, "shop");

            // The first goods costs 106 of the 5,000 gems; the game server takes them.
            buyTap = recording.Seconds;
            window.Tap(618, 482);
            Expect(app, "toast: Bought Gem Pouch #1");

            // Dragged up by 500 pixels from a goods entry, which flashes while pressed and hands the drag to the
            // list, the list rests about four rows down (how far it glides after the release depends on the last
            // moves' speed, so this picture is shown, not compared).
            window.Drag(360, 1000, 360, 500);
            var rest = ExpectLine(app, "shop scrolled to goods ");
            var first = int.Parse(rest[(rest.IndexOf("goods ", StringComparison.Ordinal) + 6)..], CultureInfo.InvariantCulture);
            Assert.InRange(first, 3, 8);
            Settle();
            Screenshots.Check("shop-scrolled", window.Capture(), compare: false);

            window.Tap(600, 1220);
            Expect(app, "lobby tab Events");
            Settle();
            Shot(window, "events");

            // The testers' log panel: drawn open over the chest, through the screen's quarters in one press (over
            // nothing that takes a tap), it collects the log from then on, so its list starts empty. Its Close
            // button hides it again: the panel would take the tap on the payment button below.
            DrawLogPanelGesture(window);
            Settle();
            Shot(window, "log-open");
            window.Tap(118, 64);
            Settle(0.5);

            // A test payment, reported to the tracking service as it starts and as it succeeds; the hidden
            // panel goes on collecting, and drawn open again it lists those lines, newest first.
            window.Tap(584, 925);
            Expect(app, "desktop activity: pay(");
            Expect(app, "toast: Payment started: demo-10001-1");

            // The payment is reported to the tracking service only once the channel says it succeeded, and the
            // player is told.
            Expect(app, "toast: Payment succeeded: demo-10001-1");
            var succeeded = IndexOf(app, "desktop activity: payment succeeded: demo-10001-1");
            var started = IndexOf(app, "\"operation\":\"paymentStart\"");
            var paid = IndexOf(app, "\"operation\":\"payment\"");
            Assert.True(started >= 0 && started < succeeded && succeeded < paid, $"paymentStart at line {started}, the channel's answer at {succeeded}, payment at {paid}");

            // The game server credits the pouch's 60 gems to the 4,894 left after the purchase, once.
            Expect(app, "recharge demo-10001-1: 60 gems added (4954 gems)");
            Settle();
            DrawLogPanelGesture(window);
            Settle();
            var log = window.Capture();
            Shot(log, "log");

            // The rows past their time stamps; the tracking lines carry the time of day, so some of it differs.
            Shot(log, "log", LogRows, tolerance: 12);
            window.Tap(118, 64);

            Assert.True(window.Close(), "the window could not be asked to close");
            Expect(app, "luaMain quit after");
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException(e.Message + "\n" + app.Tail(30), e);
        }
        finally
        {
            window.Release();
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
        CheckSounds(recording.Stop(), loginTap, chatTap, buyTap);
    }

    [Fact]
    public async Task WithoutTheGameServerThePlayerIsToldRetriesAndTheGameReconnects()
    {
        var repo = RepositoryRoot();
        var built = ContentBuilder.Build(Path.Combine(repo, "content", "game"), Path.Combine(temp.FullName, "content"));
        await using var updates = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = built.Folder });

        // A port nobody listens on yet: the game server comes up there later.
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        using var display = PrivateDisplay.Start();
        var title = "Lanternfall offline " + Guid.NewGuid().ToString("N")[..8];
        var window = new GameWindow(title, WindowWidth, WindowHeight);
        using var app = AppProcess.Start(
        [
            "--data", Path.Combine(temp.FullName, "data"),
            "--set", "GMCPort=" + updates.Port.ToString(CultureInfo.InvariantCulture),
            "--set", "GameServerPort=" + port.ToString(CultureInfo.InvariantCulture),
            "--set", "Window:Title=" + title,
            "--set", "Window:Width=" + WindowWidth.ToString(CultureInfo.InvariantCulture),
            "--set", "Window:Height=" + WindowHeight.ToString(CultureInfo.InvariantCulture),
            "--set", "Window:ShowFrameTime=false",
        ],
        new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        GameServer? game = null;
        try
        {
            Expect(app, "channel ready");
            Settle();

            // The login says at once that the game server cannot be reached, and offers to try again.
            window.Tap(360, 875);
            Expect(app, "channel login: account 10001");
            Expect(app, "login status: Cannot reach the game server");
            Settle();
            Keep(window, "login-no-server");

            game = StartGameServer(port);
            window.Tap(360, 875);
            Expect(app, "logged in as lantern10001");
            Expect(app, "tutorial shown");
            Settle();
            window.Tap(360, 1220);
            Expect(app, "lobby tab Chat");

            // The server goes away mid-game: the lobby says so, and a line that cannot go out is not lost silently.
            await game.StopAsync();
            await game.DisposeAsync();
            game = null;
            Expect(app, "lost the game server");
            window.Tap(130, 982);
            Expect(app, "chat not sent: Hello! :star:");
            Expect(app, "toast: Not sent: no connection to the game server");
            Settle(0.5);
            Keep(window, "chat-offline");

            // Back again, the game reconnects and logs in by itself, and the line goes through.
            game = StartGameServer(port);
            Expect(app, "toast: Reconnected to the game server");
            window.Tap(130, 982);
            Expect(app, "chat from lantern10001: Hello! :star:");

            Assert.True(window.Close(), "the window could not be asked to close");
            Expect(app, "luaMain quit after");
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException(e.Message + "\n" + app.Tail(30), e);
        }
        finally
        {
            window.Release();
            if (game is not null)
            {
                await game.DisposeAsync();
            }
        }
    }

    public void Dispose()
    {
        try
        {
            temp.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the ending App; the temp folder is cleaned by the system.
        }
    }

    // Each sound is looked for in the seconds after its tap, and must stand well above what the same tone reads
    // in the second before the tap (the music, the sounds before).
    private static void CheckSounds(SoundTrace heard, double loginTap, double chatTap, double buyTap)
    {
        var timeline = heard.Describe(0.01);
        Assert.True(heard.Rms(loginTap - 1.5, loginTap - 0.1) > 0.005, $"the login screen's music is heard: {timeline}");
        Assert.True(heard.Rms(loginTap + 3, loginTap + 5) > 0.005, $"the lobby's music is heard: {timeline}");
        foreach (var (what, tap, hertz) in new[] { ("login click", loginTap, ClickHertz), ("chat click", chatTap, ClickHertz), ("chat line", chatTap, ChatHertz), ("purchase click", buyTap, ClickHertz), ("purchase", buyTap, BuyHertz) })
        {
            var before = heard.PeakTone(tap - 1, tap, hertz);
            var after = heard.PeakTone(tap, tap + 1.5, hertz);
            Assert.True(after > 0.03 && after > 4 * before, $"the {what} is heard: {hertz} Hz at {after:0.000} after the tap at {tap:0.00} s, {before:0.000} before; {timeline}");
        }
    }

    private static void Expect(AppProcess app, string text) => ExpectLine(app, text);

    private static GameServer StartGameServer(int port)
    {
        var server = new GameServer(GameServerMode.Demo, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
        server.Start();
        return server;
    }

    /// <summary>Keeps a picture that is only looked at (not compared, not in the docs) in the temporary folder.</summary>
    private static void Keep(GameWindow window, string name) => Screenshots.Keep(name, window.Capture());

    private static int IndexOf(AppProcess app, string text)
    {
        var seen = app.Seen;
        for (var i = 0; i < seen.Count; i++)
        {
            if (seen[i].Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string ExpectLine(AppProcess app, string text)
    {
        Assert.True(app.WaitFor(l => l.Contains(text, StringComparison.Ordinal), Wait), $"no line with \"{text}\"; the App's last lines:\n{app.Tail(30)}");
        return app.Seen[^1];
    }

    // Transitions last 0.35 s and a button's shrink 0.2 s.
    private static void Settle(double seconds = 1) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    // Bottom-right, top-right, bottom-right, top-right, top-left, top-right, top-left, bottom-left, top-left.
    private static void DrawLogPanelGesture(GameWindow window)
    {
        (float, float) topLeft = (120, 240), topRight = (600, 240), bottomLeft = (120, 760), bottomRight = (600, 760);
        window.Stroke(4, bottomRight, topRight, bottomRight, topRight, topLeft, topRight, topLeft, bottomLeft, topLeft);
    }

    private void Shot(GameWindow window, string name) => Shot(window.Capture(), name);

    private void Shot((int Width, int Height, byte[] Rgba) shot, string name, (int X, int Y, int Width, int Height)? region = null, double tolerance = Screenshots.Tolerance)
    {
        // One picture checked twice is written once.
        if ((region is null || !Screenshots.Writing) && Screenshots.Check(name, shot, region: region, tolerance: tolerance) is { } problem)
        {
            mismatches.Add(problem);
        }
    }

    private static string RepositoryRoot([CallerFilePath] string thisFile = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", ".."));
}
