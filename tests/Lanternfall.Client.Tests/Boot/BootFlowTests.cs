/*
 * Each test writes an entry script through BootHarness, loads the scene "Main" so that the boot
 * object starts the Lua host, and then steps frames, quits or calls CLuaManager directly. Scripts
 * append to a global Lua table named calls, which the harness reads back as strings, so the order
 * of calls is checked along with their arguments. Errors are read from the engine log the harness
 * collects. The tests cover the normal run, missing or failing script functions, a restart, and
 * calls between C# and Lua. Nothing reaches Lua before LoadMain, because the host does not exist
 * until then.
 */
using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>The boot object and the Lua host driven through the engine's headless frame loop.</summary>
public sealed class BootFlowTests
{
    // Records every contract call with its arguments; self shows as "self" when it is the luaMain table.
    private const string Recorder = """
        local cjson = require "cjson"
        calls = {}
        local function arg(self, v) if v == luaMain then return "self" end return tostring(v) end
        local function record(name, ...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = arg(nil, (select(i, ...))) end
            calls[#calls + 1] = name .. ":" .. table.concat(parts, ",")
        end
        audio = { playSound = function(...) record("playSound", ...) end }
        luaMain = {
            start = function(...) record("start", ...) end,
            getAudioManager = function(...) record("getAudioManager", ...) return audio end,
            update = function(...) record("update", ...) end,
            onConnectServer = function(...) record("onConnectServer", ...) end,
            onDisconnectServer = function(...) record("onDisconnectServer", ...) end,
            onUserDisconnectServer = function(...) record("onUserDisconnectServer", ...) end,
            OnReconnectServer = function(...) record("OnReconnectServer", ...) end,
            OnConnectException = function(...) record("OnConnectException", ...) end,
            onApplicationQuit = function(...) record("onApplicationQuit", ...) end,
        }
        json = cjson.encode({ ok = true })
        """;

    [Fact]
    public void MainStartsTicksAndQuitsLuaInOrder()
    {
        // Disposing the harness shuts the engine down and deletes its folder, so each test starts
        // from a fresh run.
        using var h = new BootHarness(Recorder);
        h.LoadMain();
        Assert.True(CMain.Inst!.isInitFramework);
        h.Frames(3);
        EngineLoop.Quit();
        // The audio getter shows no argument: it is called without self, unlike start, update and
        // onApplicationQuit. Three frames give three updates, and the quit callback comes last.
        Assert.Equal(
            new[] { "start:self", "getAudioManager:", "update:self", "update:self", "update:self", "onApplicationQuit:self" },
            h.Calls());
        Assert.Equal("{\"ok\":true}", h.Lua.GetGlobal("json"));
        // The script keeps the result of require in a local, so a global named cjson would mean
        // that loading the module leaks one.
        Assert.Null(h.Lua.GetGlobal("cjson"));
        Assert.Empty(h.Errors);
        // The data folder and the packaged content folder are logged first.
        Assert.Equal(CGameUtil.DataPath, h.Lines[0].Message);
        Assert.Equal(CGameUtil.AppContentPath(), h.Lines[1].Message);
        Assert.Equal(Screen.SleepNever, Screen.ScreenSleep);
        Assert.Equal(AppConst.GameFrameRate, Application.FrameRate);
    }

    [Fact]
    public void TheHeadlessRunnerEndsWithTheQuitCallbacks()
    {
        using var h = new BootHarness(Recorder);
        h.LoadMain();
        new HeadlessRunner(paced: false, maxFrames: 4).Run();
        var calls = h.Calls();
        // One update per frame up to maxFrames; the runner then quits by itself, with no call to
        // EngineLoop.Quit here.
        Assert.Equal(4, calls.Count(c => c == "update:self"));
        Assert.Equal("onApplicationQuit:self", calls[^1]);
    }

    [Fact]
    public void AScriptCanEndTheRun()
    {
        // The appended function replaces the recorder's update. The start and audio getter calls
        // make two entries, so the second update brings the count to 4 and asks to quit. The limit
        // of 100 frames only stops a run in which that request is ignored.
        using var h = new BootHarness(Recorder + "\nfunction luaMain:update() record('update', self) if #calls >= 4 then Application.Quit() end end");
        h.LoadMain();
        new HeadlessRunner(paced: false, maxFrames: 100).Run();
        Assert.Equal(new[] { "start:self", "getAudioManager:", "update:self", "update:self", "onApplicationQuit:self" }, h.Calls());
    }

    [Theory]
    [InlineData(101, "onConnectServer:self,101")]
    [InlineData(103, "onDisconnectServer:self,103")]
    [InlineData(104, "OnReconnectServer:self,104")]
    [InlineData(105, "onUserDisconnectServer:self,105")]
    public void NetworkForwardersPassSelfAndTheCode(int code, string expected)
    {
        using var h = new BootHarness(Recorder);
        h.LoadMain();
        var m = CLuaManager.Inst;
        // Each code picks the forwarder under test, and 105 takes the default branch. The code is
        // also the argument, so the expected text shows it arriving in Lua unchanged.
        switch (code)
        {
            case 101: m.OnConnectServer(code); break;
            case 103: m.OnDisconnectServer(code); break;
            case 104: m.OnReconnectServer(code); break;
            default: m.OnUserDisconnectServer(code); break;
        }

        // No frame runs after LoadMain, so the forwarded call is the last entry.
        Assert.Equal(expected, h.Calls()[^1]);
    }

    [Fact]
    public void ExceptionTextAndClickSoundReachLua()
    {
        using var h = new BootHarness(Recorder);
        h.LoadMain();
        CLuaManager.Inst.OnConnectException("connection refused");
        CLuaManager.Inst.PlaySound("button", false);
        // PlaySound passes the audio table itself as the first argument. The recorder prints it
        // with its address, which differs between runs, so the address is replaced by fixed text
        // before comparing.
        Assert.Equal(new[] { "OnConnectException:self,connection refused", "playSound:table: audio,button,false" }, h.Calls()[^2..].Select(c => c.Replace(AudioAddress(h), "table: audio")).ToArray());
    }

    [Fact]
    public void AnEntryScriptWithoutLuaMainLogsAndTicksNothing()
    {
        // The script runs without error but defines no luaMain, so this covers a missing table and
        // not a failed load.
        using var h = new BootHarness("calls = {} started = false");
        h.LoadMain();
        h.Frames(2);
        EngineLoop.Quit();
        Assert.Contains("luaMainTable is nil", h.Errors);
        Assert.Null(CLuaManager.Inst.luaMainTable);
        Assert.Empty(h.Calls());
        // The frame step still runs; its Lua tick does nothing.
        Assert.True(CMain.Inst!.isInitFramework);
        // One error after a start, two frames and a quit: the missing table is reported once, not
        // on each frame.
        Assert.Single(h.Errors);
    }

    [Fact]
    public void MissingContractFunctionsAreSkipped()
    {
        // Only start exists here. The absent audio getter leaves luaAudioMgr null, and PlaySound
        // then does nothing; neither that nor the absent update, connect and quit functions logs
        // an error.
        using var h = new BootHarness("calls = {} luaMain = { start = function(self) calls[#calls + 1] = 'start' end }");
        h.LoadMain();
        h.Frames(3);
        CLuaManager.Inst.OnConnectServer(101);
        CLuaManager.Inst.PlaySound("button", false);
        EngineLoop.Quit();
        Assert.Equal(new[] { "start" }, h.Calls());
        Assert.Null(CLuaManager.Inst.luaAudioMgr);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void FunctionsAddedLaterAreFoundAtTheNextCall()
    {
        using var h = new BootHarness("calls = {} luaMain = {}");
        h.LoadMain();
        h.Frames(1);
        // Frame 1 finds no update, frames 2 and 3 find this one, and frame 4 runs after it is set
        // to nil. Two entries therefore show that the function is looked up again at each tick and
        // not kept from the start.
        h.Lua.DoString("function luaMain:update() calls[#calls + 1] = 'late update' end");
        h.Frames(2);
        h.Lua.DoString("luaMain.update = nil");
        h.Frames(1);
        Assert.Equal(new[] { "late update", "late update" }, h.Calls());
    }

    /// <summary>
    /// The three scripts fail at different stages: while parsing, while the chunk runs, and inside
    /// start. All must end in the same state, with one logged error and the frame step off.
    /// </summary>
    [Theory]
    [InlineData("luaMain = {", "unexpected symbol")] // a syntax error
    [InlineData("local x = nil\nx.field = 1", "attempt to index local 'x'")] // a run-time error
    [InlineData("luaMain = { start = function() error('start failed') end }", "start failed")] // an error in start
    public void AFailingStartLeavesTheFrameStepOff(string script, string text)
    {
        using var h = new BootHarness(script);
        h.LoadMain();
        h.Frames(2);
        Assert.False(CMain.Inst!.isInitFramework);
        var error = Assert.Single(h.Errors);
        Assert.Contains(text, error);
        // Sleep mode and frame rate take their game values only in a start that succeeds, so after
        // a failure they must still differ from them.
        Assert.NotEqual(Screen.SleepNever, Screen.ScreenSleep);
        Assert.NotEqual(AppConst.GameFrameRate, Application.FrameRate);
    }

    [Fact]
    public void AFailingGetAudioManagerLeavesTheFrameStepOff()
    {
        // The replacement raises its error before recording anything, so start is the only entry:
        // it had already finished when the getter failed.
        using var h = new BootHarness(Recorder + "\nfunction luaMain.getAudioManager() error('no audio') end");
        h.LoadMain();
        h.Frames(2);
        Assert.False(CMain.Inst!.isInitFramework);
        Assert.Null(CLuaManager.Inst.luaAudioMgr);
        Assert.Equal(new[] { "start:self" }, h.Calls());
        var error = Assert.Single(h.Errors);
        Assert.Contains("no audio\nstack traceback:", error);
    }

    [Fact]
    public void AFailingOnApplicationQuitIsLoggedAndTheQuitCompletes()
    {
        // It records first and then raises, so the test can see both that the callback ran and
        // that its error was logged.
        using var h = new BootHarness(Recorder + "\nfunction luaMain:onApplicationQuit() record('onApplicationQuit', self) error('quit failed') end");
        h.LoadMain();
        new HeadlessRunner(paced: false, maxFrames: 2).Run();
        Assert.Equal(new[] { "start:self", "getAudioManager:", "update:self", "update:self", "onApplicationQuit:self" }, h.Calls());
        var error = Assert.Single(h.Errors);
        Assert.Contains("quit failed\nstack traceback:", error);
    }

    [Fact]
    public void AMissingEntryScriptIsLogged()
    {
        using var h = new BootHarness("");
        // The harness has already written the script, and loading the scene is what reads it, so
        // the file must go before LoadMain.
        File.Delete(Path.Combine(h.LuaDir, "framework", "luaMain.lua"));
        h.LoadMain();
        Assert.False(CMain.Inst!.isInitFramework);
        Assert.Contains(h.Errors, e => e.StartsWith("cannot open framework/luaMain.lua", StringComparison.Ordinal));
    }

    [Fact]
    public void AnErrorInUpdateIsLoggedWithItsTracebackAndTheNextFrameRunsAgain()
    {
        using var h = new BootHarness(Recorder + """

            local n = 0
            function luaMain:update()
                n = n + 1
                record("update", self)
                if n == 2 then error("tick failed") end
            end
            """);
        h.LoadMain();
        h.Frames(3);
        // The second of three updates fails, and the third is still recorded: an error in a tick
        // does not turn the frame step off.
        Assert.Equal(3, h.Calls().Count(c => c == "update:self"));
        var error = Assert.Single(h.Errors);
        // The appended text opens with an empty line, so its first line break only ends the
        // recorder's last line. Counting on from there, "local n" is line +1, the function +2, the
        // increment +3, the record call +4 and the error +5. Adding a line to the script above
        // changes this offset.
        var line = Recorder.Split('\n').Length + 5;
        Assert.Contains($"framework/luaMain.lua:{line}: tick failed\nstack traceback:", error);
        Assert.Contains($"framework/luaMain.lua:{line}: in function <", error);
        // The traceback shows the script's frames only, none of the forwarder's.
        Assert.DoesNotContain("xpcall", error);
        Assert.DoesNotContain("lanternfall/core.lua", error);
    }

    [Fact]
    public void EachFrameTicksLuaBeforeTheNetworkAndAFailedTickSkipsTheDrain()
    {
        using var h = new BootHarness("""
            calls = {}
            local n = 0
            luaMain = {}
            function luaMain:update()
                n = n + 1
                calls[#calls + 1] = "update" .. n
                if n == 2 then error("tick failed") end
            end
            """);
        // NetworkUpdate is static and outlives the test, so the old delegate is kept and put back
        // in the finally block even when a frame or assertion throws.
        var drain = CMain.NetworkUpdate;
        try
        {
            // The lambda reads h.Lua when it runs, not here, so it can be set before LoadMain has
            // created the state.
            CMain.NetworkUpdate = () => h.Lua.DoString("calls[#calls + 1] = 'net'");
            h.LoadMain();
            h.Frames(3);
        }
        finally
        {
            CMain.NetworkUpdate = drain;
        }

        // No "net" follows "update2": the error ends that frame's step before the network turn.
        // Frame 3 does both again.
        Assert.Equal(new[] { "update1", "net", "update2", "update3", "net" }, h.Calls());
        Assert.Contains("tick failed", Assert.Single(h.Errors));
    }

    [Fact]
    public void ASecondStartGivesAFreshStateAndReusesThePump()
    {
        // The counter would reach 2 if globals survived a restart; a fresh state gives 1.
        using var h = new BootHarness(Recorder + "\nleftover = leftover or 0 leftover = leftover + 1");
        h.LoadMain();
        var first = h.Lua;
        var looper = SceneObject.Find(LuaFrameDriver.ObjectName);
        h.Lua.DoString("extra = 5");
        // This runs the start sequence again on the same boot object, without reloading the scene.
        CMain.Inst!.CheckExtractResource();
        Assert.True(first.IsDisposed);
        Assert.NotSame(first, h.Lua);
        Assert.Null(h.Lua.GetGlobal("extra"));
        Assert.Equal(1.0, h.Lua.GetGlobal("leftover"));
        Assert.Same(looper, SceneObject.Find(LuaFrameDriver.ObjectName));
        // The new state builds its own calls table, so only the second start's entries are in it.
        Assert.Equal(new[] { "start:self", "getAudioManager:" }, h.Calls());
        h.Frames(1);
        Assert.Equal("update:self", h.Calls()[^1]);
    }

    [Fact]
    public void ThePumpRaisesTheLuaBeatsEveryFrame()
    {
        // The routine waits two frames before setting waited, so three frames are enough for it to
        // finish, while the listener counts one beat for each.
        using var h = new BootHarness("beats = 0 FrameBeat:Add(function() beats = beats + 1 end) Routine.Start(function() Routine.Frames(2) waited = true end)");
        h.LoadMain();
        h.Frames(3);
        Assert.Equal(3.0, h.Lua.GetGlobal("beats"));
        Assert.Equal(true, h.Lua.GetGlobal("waited"));
    }

    [Fact]
    public void CallLuaFunctionPassesTheArgumentsAsOneArray()
    {
        using var h = new BootHarness("Module = {} function Module.f(args) return { #args, args[1], args[2] } end function Module.one(args) return 'x' end");
        h.LoadMain();
        // Module.f returns a single table, and its elements come back as the result array. The
        // first is the argument count, 2, and the integer 3 returns as the double 3.0.
        Assert.Equal(new object?[] { 2.0, "a", 3.0 }, CLuaManager.Inst.CallLuaFunction("Module.f", ["a", 3]));
        // A plain value that is not a table comes back as an array of one element.
        Assert.Equal(new object?[] { "x" }, CLuaManager.Inst.CallLuaFunction("Module.one", []));
        // A missing function and a missing module both give null instead of throwing.
        Assert.Null(CLuaManager.Inst.CallLuaFunction("Module.none", []));
        Assert.Null(CLuaManager.Inst.CallLuaFunction("Nothing.none", []));
        Assert.Contains("Lua function Module.none does not exist", h.Errors);
    }

    [Fact]
    public void DestroyedEngineObjectsAreNilForScripts()
    {
        using var h = new BootHarness("luaMain = {}");
        h.LoadMain();
        var go = new SceneObject("doomed");
        h.Lua.SetGlobal("go", go);
        Assert.Equal(false, h.Lua.DoString("return IsNull(go)")[0]);
        // The Lua variable still holds its reference after this. IsNull then reports true, and
        // reading a member raises a Lua error like that for a nil value.
        EngineObject.DestroyAtOnce(go);
        Assert.Equal(true, h.Lua.DoString("return IsNull(go)")[0]);
        var e = Assert.Throws<LuaException>(() => h.Lua.DoString("return go.name"));
        Assert.EndsWith("attempt to index name on a nil value", e.LuaMessage);
        // Handed to Lua again, it arrives as nil.
        h.Lua.SetGlobal("again", go);
        Assert.Equal(true, h.Lua.DoString("return again == nil")[0]);
    }

    /// <summary>
    /// Asks the same Lua state that recorded the call, so the address matches the one in the
    /// recorded text.
    /// </summary>
    private static string AudioAddress(BootHarness h) => (string)h.Lua.DoString("return tostring(audio)")[0]!;
}
