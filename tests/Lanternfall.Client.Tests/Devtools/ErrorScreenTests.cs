/*
 * Boots a small Lua game with the error screen installed and checks what the screen shows when a
 * script callback fails. The word WHERE in the script is replaced by the name of the callback that
 * should raise, and a name that matches none gives a game without errors. Boot prepares the
 * harness, the tools, a canvas with a button and the first frame; Click then works buttons through
 * the input queue. The harness and the tools are created inside each test, so H and Screen can't
 * be used before that. Frame counts matter throughout, because a failing update adds one error per
 * frame.
 */
using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Devtools;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>
/// The error screen over a game booted headless: a Lua error in each kind of callback opens it with the message,
/// the traceback's frames and the log before it; repeats count up; its buttons copy, go on and reload.
/// </summary>
public sealed class ErrorScreenTests : IDisposable
{
    // FAIL names the callback that raises; boom sits on line 3, so every traceback has "luaMain.lua:3:".
    private const string Game = """
        local FAIL = "WHERE"
        local function boom(name)
          if FAIL == name then error("boom in " .. name) end
        end
        luaMain = {}
        function luaMain:start()
          print("game started")
          boom("start")
          if FAIL == "button" then
            SceneObject.Find("GameButton"):FindComponent("Button").onClick:Listen(function() boom("button") end)
          end
          if FAIL == "coroutine" then Routine.Start(function() Routine.Frames(1) boom("coroutine") end) end
          if FAIL == "routine" then CGameUtil.StartLoadResByAsync("no-such.bundle", function(request) boom("routine") end) end
        end
        function luaMain.getAudioManager() return {} end
        local queued = false
        function luaMain:update()
          boom("update")
          if not queued then
            queued = true
            local m = CNetworkManager.Inst
            m:AddEvent(101, ByteBuffer.New())
            local reason = ByteBuffer.New() reason:WriteUTF("reset")
            m:AddEvent(102, reason)
            m:AddEvent(0, ByteBuffer.New('\1'))
          end
        end
        function luaMain:onConnectServer(code) boom("onConnectServer") end
        function luaMain:OnConnectException(reason) boom("OnConnectException") end
        ProtocolManager = { recieve = function(buffer) boom("recieve") end }
        function onTweenComplete() boom("tween") end
        """;

    /// <summary>
    /// Both stay null until a test boots, and Dispose allows for a test that stopped earlier.
    /// </summary>
    private BootHarness? harness;
    private DevelopmentTools? tools;

    private BootHarness H => harness!;

    private ErrorScreen Screen => tools!.ErrorScreen!;

    public void Dispose()
    {
        // The harness is made current before the tools are taken down, and it goes last because
        // the tools work on its game. The clipboard backend is static, so it is reset for the next
        // test.
        harness?.Enter();
        tools?.Dispose();
        harness?.Dispose();
        Clipboard.SetBackend(null);
    }

    /// <summary>
    /// The script's first update queues the network events that lead to onConnectServer,
    /// OnConnectException and recieve. The coroutine raises a frame after start, and the routine
    /// when its load of a bundle that doesn't exist calls back. Only "button" and "tween" need a
    /// push from the test.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("onConnectServer")]
    [InlineData("OnConnectException")]
    [InlineData("recieve")]
    [InlineData("button")]
    [InlineData("coroutine")]
    [InlineData("routine")]
    [InlineData("tween")]
    public void AnErrorInACallbackOpensThePanelWithItsMessageTracebackAndLog(string callback)
    {
        Boot(callback);
        if (callback == "button")
        {
            // The script's start looked this button up by name and attached the failing listener
            // to it.
            Click(SceneObject.Find("GameButton")!.Placement);
        }
        else if (callback == "tween")
        {
            // Tween callbacks run from the frame loop's tween phase.
            EngineLoop.AddHook(FramePhase.Tweens, new CompletionHook());
        }

        H.Frames(3);

        // A content load finishes in the background, so on a busy machine its callback can come some frames later.
        for (var i = 0; i < 300 && !Screen.IsShowing; i++)
        {
            // The loop stops as soon as the screen opens, so the limit of 300 frames is only used
            // up when the error never arrives.
            H.Frames(1);
        }

        Assert.True(Screen.IsShowing);
        // One report is expected even for "update", which raises on each frame, because repeats
        // are added to the report they match.
        var report = Assert.Single(Screen.Reports);
        Assert.Equal("Lua error", report.Kind);
        Assert.EndsWith("luaMain.lua:3: boom in " + callback, report.Message, StringComparison.Ordinal);

        // On the panel, script paths are relative to the Lua folder.
        Assert.Equal("framework/luaMain.lua:3: boom in " + callback, Screen.MessageText!.Value);

        // The raising function is the traceback's first Lua frame, with its file and line.
        var boom = report.Frames.First(f => f.File != "[C]");
        Assert.EndsWith("framework/luaMain.lua", boom.File, StringComparison.Ordinal);
        Assert.Equal(3, boom.Line);
        // The added newlines let the first and the last line of the text match as whole lines too.
        Assert.Contains("\nframework/luaMain.lua:3: in function 'boom'\n", "\n" + Screen.TraceText!.Value + "\n", StringComparison.Ordinal);
        Assert.Contains("[info] game started", report.LogTail);
        Assert.Contains("[info] game started", Screen.LogText!.Value, StringComparison.Ordinal);
        Assert.StartsWith("Lua error", Screen.TitleText!.Value, StringComparison.Ordinal);

        // The game goes on behind the panel.
        var frame = Time.FrameCount;
        H.Frames(2);
        Assert.Equal(frame + 2, Time.FrameCount);
        // Startup must have completed, except where start itself raised; for that case the flag is
        // not checked.
        Assert.True(CMain.Inst!.isInitFramework || callback == "start");
    }

    [Fact]
    public void AnErrorEveryFrameCountsUpOnOnePanelAndADifferentOneGetsItsOwn()
    {
        Boot("update");
        // Boot ran one failing frame and these four make five, hence the x5 below.
        H.Frames(4);
        var report = Assert.Single(Screen.Reports);
        Assert.Equal(5, report.Count);
        Assert.Equal("Lua error  x5", Screen.TitleText!.Value);
        Assert.False(Screen.PreviousButton!.SceneObject.IsShown);

        // Redefining update in the live state changes the message, so the next two frames build a
        // second report while the first stays at five.
        H.Lua.DoString("function luaMain:update() local t = nil; return t.field end");
        H.Frames(2);
        Assert.Equal(2, Screen.Reports.Count);
        Assert.Contains("attempt to index local 't'", Screen.Current!.Message, StringComparison.Ordinal);
        Assert.Equal("Lua error  x2   (2 of 2)", Screen.TitleText.Value);
        Assert.True(Screen.NextButton!.SceneObject.IsShownInTree);

        // Click runs frames of its own, in which the second error goes on counting. The title
        // still reads x5 because it belongs to the report shown, not to the newest one.
        Click(Screen.PreviousButton.Placement);
        H.Frames(1);
        Assert.Same(report, Screen.Current);
        Assert.Equal("Lua error  x5   (1 of 2)", Screen.TitleText.Value);
    }

    [Fact]
    public void ContinueHidesThePanelWhileItsErrorsCountOnAndANewErrorOpensItAgain()
    {
        Boot("update");
        Click(Screen.ContinueButton!.Placement);
        // Read after the click, whose own frames also raise errors, so exactly three more are due.
        var count = Screen.Reports[0].Count;
        H.Frames(3);
        Assert.False(Screen.IsShowing);
        Assert.Equal(count + 3, Screen.Reports[0].Count);

        // A message not seen before makes a new report, and that is what brings the hidden screen
        // back.
        H.Lua.DoString("function luaMain:update() error('another') end");
        H.Frames(1);
        Assert.True(Screen.IsShowing);
        Assert.EndsWith("another", Screen.Current!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CopyPutsTheWholeReportOnTheClipboard()
    {
        Boot("update");
        H.Frames(2);
        Click(Screen.CopyButton!.Placement);
        H.Frames(1);

        var text = Clipboard.GetText();
        // The count is matched loosely because the frames run by Click add to it.
        Assert.Matches(@"^Lua error \(x\d+\)\n", text);
        Assert.Contains("luaMain.lua:3: boom in update\n", text, StringComparison.Ordinal);
        // Entries under a heading are indented by two spaces. The pattern lets other entries come
        // before the expected one, and \S* takes whatever path precedes the Lua folder.
        Assert.Matches(@"\nstack traceback:\n(  .*\n)*  \S*framework/luaMain\.lua:3: in function 'boom'\n", text);
        Assert.Matches(@"\nlog:\n(  .*\n)*  \[info\] game started\n", text);
    }

    [Fact]
    public void ReloadRestartsTheHostWithTheFixedScriptAndClearsThePanel()
    {
        Boot("update");
        H.Frames(2);
        // The new script is written to disk before the click, since the reload reads the files
        // again. Its counter exists only if the restarted host really calls the new update.
        File.WriteAllText(Path.Combine(H.LuaDir, "framework", "luaMain.lua"), "luaMain = { update = function() fixed = (fixed or 0) + 1 end }");
        Click(Screen.ReloadButton!.Placement);
        H.Frames(2);

        Assert.False(Screen.IsShowing);
        Assert.Empty(Screen.Reports);
        Assert.Equal(1, tools!.Reloader!.Reloads);
        Assert.True((double)H.Lua.GetGlobal("fixed")! >= 1);
        Assert.Contains(H.Lines, l => l.Message == "Lua reload: restarting the Lua host with every script");
    }

    [Fact]
    public void ReloadWithAScriptThatDoesNotCompileShowsTheSyntaxErrorAndKeepsTheGame()
    {
        // No callback has this name, so the only error in this test comes from the reload.
        Boot("nowhere");
        H.Lua.DoString("ticks = 0 function luaMain:update() ticks = ticks + 1 end");
        var state = H.Lua;
        File.WriteAllText(Path.Combine(H.LuaDir, "framework", "luaMain.lua"), "luaMain = {\nupdate = function() end\n");
        // Called directly, because a click would run extra frames and ticks would no longer be
        // exactly 3.
        Screen.Reload();
        H.Frames(3);

        // The same state and a running counter show that a script that fails to compile stops the
        // reload before the old host is given up.
        Assert.Same(state, H.Lua);
        Assert.Equal(3.0, H.Lua.GetGlobal("ticks"));
        Assert.True(Screen.IsShowing);
        Assert.Equal("Lua syntax error", Screen.TitleText!.Value);
        Assert.Matches(@"framework/luaMain\.lua:3: '}' expected \(to close '\{' at line 1\) near '<eof>'$", Screen.Current!.Message);
        Assert.Equal("(no traceback)", Screen.TraceText!.Value);
        Assert.Contains(H.Errors, e => e.StartsWith("Lua reload skipped: ", StringComparison.Ordinal));
    }

    // A reload between the making of a panel and its first frame left the panel to call "start" on a table of the
    // closed Lua state: an ObjectDisposedException on the error screen.
    [Fact]
    public void APanelMadeByScriptsThatAReloadReplacedBeforeItsFirstFrameStartsNothing()
    {
        // Boot isn't used here because it ends with a frame, and the reload has to come before the
        // first one.
        harness = new BootHarness("""
            luaMain = {}
            function luaMain:start()
              local go = SceneObject.CreateUI("Panel")
              go:AttachComponent("CUIBase").luaTab = { start = function() print("panel start") end }
            end
            """);
        tools = DevelopmentTools.Install(new DevelopmentOptions { ErrorScreen = true, LuaFolder = H.LuaDir });
        H.LoadMain();
        var first = H.Lua;
        Assert.True(tools.Reloader!.ReloadAll());
        Assert.NotSame(first, H.Lua);
        H.Frames(3);

        Assert.Empty(H.Errors);
        Assert.False(Screen.IsShowing);
        // Both states made a panel, but only the one from the new state may print.
        Assert.Single(H.Lines, l => l.Message == "panel start");
    }

    [Fact]
    public void ErrorsWithoutAnExceptionOrATracebackStayOffThePanel()
    {
        // Neither call carries an exception or a traceback, whether it comes from C# or from Lua,
        // so both remain plain log entries.
        Boot("nowhere");
        Log.Error("luaMainTable is nil");
        H.Lua.DoString("Log.Error('a script logs an error')");
        H.Frames(1);
        Assert.False(Screen.IsShowing);
        Assert.Empty(Screen.Reports);
    }

    /// <summary>
    /// The order matters. The tools are installed before the scripts load, so that an error in
    /// start is caught, and GameButton must exist by then because start looks it up by name.
    /// </summary>
    private void Boot(string failing)
    {
        harness = new BootHarness(Game.Replace("WHERE", failing, StringComparison.Ordinal));
        tools = DevelopmentTools.Install(new DevelopmentOptions { ErrorScreen = true, LuaFolder = H.LuaDir });
        var canvas = SceneObject.CreateUI("GameCanvas");
        EngineObject.KeepAcrossScenes(canvas);
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        var button = ControlKit.CreateButton(canvas.Placement, "GameButton", "Play", 200, 80);
        ((UIRect)button.Placement).AnchorOffset = new Vector2(0, -560);
        H.LoadMain();
        H.Frames(1);
    }

    /// <summary>Calls the Lua global onTweenComplete once, as a finished tween calls its completion callback.</summary>
    private sealed class CompletionHook : IFrameHook
    {
        private bool done;

        public void RunFrame()
        {
            if (!done)
            {
                // Set before the call, so a callback that raises isn't run again on the next
                // frame.
                done = true;
                using var f = CLuaManager.lua!.GetFunction("onTweenComplete")!;
                f.Call();
            }
        }
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/>.</summary>
    private void Click(Placement target)
    {
        // A frame first lets the layout settle, so the corners are those of the button as placed.
        H.Frames(1);
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)target).WorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre.
        var at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, at));
        H.Frames(1);
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, at));
        H.Frames(1);
    }
}
