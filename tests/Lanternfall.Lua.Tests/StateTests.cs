/*
 * Drives LuaState from C# and checks what crosses the boundary: errors as LuaException, references
 * to tables and functions, modules and files, and calls by key or dotted path. References belong
 * to one state and are used on its main thread; a finaliser or another thread only queues the
 * release, which Collect or ReleasePendingReferences carries out later. Many tests end by checking
 * that StackTop is 0, because a call that leaves a value behind would otherwise go unnoticed.
 */
using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>States, protected calls, references and the cjson module.</summary>
public sealed class StateTests
{
    [Fact]
    public void ALuaErrorBecomesAnExceptionWithTextAndTraceback()
    {
        using var f = new LuaFixture();
        f.Eval("function inner() error('boom') end function outer() inner() end");
        var fn = f.State.GetFunction("outer")!;
        // inner is called through outer, so the traceback has a named frame to look for.
        var e = Assert.Throws<LuaException>(() => fn.Call());
        Assert.Equal("chunk:1: boom", e.LuaMessage);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("in function 'inner'", e.LuaTraceback);
        // Message joins the text and the traceback with a newline, while LuaMessage holds the text
        // alone.
        Assert.Contains("chunk:1: boom\nstack traceback:", e.Message);
        Assert.Equal(0, f.State.StackTop);
        // The state is still usable.
        Assert.Equal(2.0, f.Eval("return 1 + 1"));
    }

    /// <summary>
    /// Only the start is compared, since the text of a plain table goes on with an address. When
    /// __tostring itself fails, a fixed text takes its place. Level 0 in error('plain', 0) leaves
    /// out the chunk position.
    /// </summary>
    [Theory]
    [InlineData("error({code = 1})", "table: ")]
    [InlineData("error(setmetatable({}, {__tostring = function() return 'custom' end}))", "custom")]
    [InlineData("error(setmetatable({}, {__tostring = function() error('no text') end}))", "(error object is a table value)")]
    [InlineData("error('plain', 0)", "plain")]
    [InlineData("local x = nil; x.y = 1", "chunk:1: attempt to index local 'x' (a nil value)")]
    public void AnyErrorValueHasAText(string code, string message)
    {
        using var f = new LuaFixture();
        var e = Assert.Throws<LuaException>(() => f.State.DoString(code));
        Assert.StartsWith(message, e.LuaMessage);
    }

    [Fact]
    public void ASyntaxErrorIsReportedWithoutRunning()
    {
        using var f = new LuaFixture();
        // The second argument names the chunk, so the position reads "bad:1:" and not "chunk:1:".
        var e = Assert.Throws<LuaException>(() => f.State.DoString("x = 1 +", "bad"));
        Assert.StartsWith("bad:1:", e.LuaMessage);
        Assert.Null(f.State.GetGlobal("x"));
    }

    [Fact]
    public void CSharpExceptionsRaisedInsideLuaCanBeCaughtByLuaOrReachCSharp()
    {
        using var f = new LuaFixture();
        // Caught by the script's own pcall: the process and the state go on.
        Assert.Equal("ok", f.Eval("local ok = pcall(function() Widget.New():Fail() end) return ok and 'bad' or 'ok'"));
        // Not caught: the C# caller gets the text, with the traceback of the Lua caller.
        var e = Assert.Throws<LuaException>(() => f.State.DoString("local w = Widget.New()\nw:Fail()"));
        Assert.Equal("chunk:2: widget failed on purpose", e.LuaMessage);
        Assert.Contains("in main chunk", e.LuaTraceback);
    }

    [Fact]
    public void LuaErrorsInsideCallbacksCrossBothBoundaries()
    {
        using var f = new LuaFixture();
        // Lua -> C# (Echo) -> ... a C# call back into Lua that fails -> error in the outer Lua script.
        f.Eval("function bad() error('deep', 0) end");
        var bad = f.State.GetFunction("bad")!;
        // As a global the reference can be called from Lua again, so the same failure is checked
        // from C# first and then inside Lua's pcall. Both must give "deep" with nothing added.
        f.State.SetGlobal("callbad", bad);
        var e = Assert.Throws<LuaException>(() => bad.Call());
        Assert.Equal("deep", e.LuaMessage);
        Assert.Equal("deep", f.LuaError("callbad()"));
    }

    [Fact]
    public void CallbacksFromInsideACoroutineRunOnThatCoroutine()
    {
        using var f = new LuaFixture();
        // co is declared before it is assigned so that the callback can see it. If the callback
        // ran on the main Lua thread, coroutine.running() would differ from co and the result
        // would be 'other'.
        Assert.Equal("same", f.Eval("""
            local w = Widget.New()
            local co
            co = coroutine.create(function()
                local inner = w:CallBack(function() return coroutine.running() == co and 'same' or 'other' end)
                coroutine.yield(inner)
            end)
            local ok, v = coroutine.resume(co)
            return v
            """));
        // Errors of such callbacks come back to the coroutine that called.
        Assert.Equal(false, f.Eval("""
            local w = Widget.New()
            local co = coroutine.create(function() w:CallBack(function() error('inner') end) end)
            return (coroutine.resume(co))
            """));
        Assert.Equal(0, f.State.StackTop);
        // A callback from the main chunk must still work after one has failed inside a coroutine.
        Assert.Equal(3.0, f.Eval("return Widget.New():CallBack(function() return 3 end)"));
    }

    [Fact]
    public void ReferencesDieWithTheirState()
    {
        // No using here, because the state has to be disposed halfway through, while the
        // references are still held.
        var f = new LuaFixture();
        f.Eval("t = {1, 2, 3} function fn() return 1 end");
        var t = f.State.GetTable("t")!;
        var fn = f.State.GetFunction("fn")!;
        Assert.True(t.IsAlive);
        Assert.Equal(3, t.Length);
        f.Dispose();
        Assert.False(t.IsAlive);
        Assert.False(fn.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => fn.Call());
        // Even reading a property needs the live state, so Length throws like Call does.
        Assert.Throws<ObjectDisposedException>(() => t.Length);
        t.Dispose(); // harmless after the state
    }

    [Fact]
    public void DisposedReferencesAreInvalid()
    {
        using var f = new LuaFixture();
        f.Eval("function fn() return 1 end");
        var fn = f.State.GetFunction("fn")!;
        // The state is still alive here, so the refusal must come from the reference itself.
        fn.Dispose();
        Assert.False(fn.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => fn.Call());
    }

    /// <summary>
    /// The weak table shows whether Lua still holds the table: weak[1] turns nil only when no
    /// strong reference is left, neither the global keep nor the one taken from C#.
    /// </summary>
    [Fact]
    public void FinalisedReferencesAreReleasedOnTheMainThread()
    {
        using var f = new LuaFixture();
        f.Eval("weak = setmetatable({}, {__mode = 'v'}) do local t = {} weak[1] = t keep = t end");
        // The reference is made in a method of its own, so that no local in this frame keeps it
        // reachable when the GC runs.
        MakeReference(f.State);
        f.Eval("keep = nil");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finaliser only queued the reference; Lua still holds the table until the main thread releases it.
        f.Eval("collectgarbage()");
        Assert.Equal(false, f.Eval("return weak[1] == nil"));
        // Releases the queued reference and collects in Lua too, since the table is gone on the
        // next line without another collectgarbage().
        f.State.Collect();
        Assert.Equal(true, f.Eval("return weak[1] == nil"));

        static void MakeReference(LuaState s) => Assert.NotNull(s.GetTable("keep"));
    }

    [Fact]
    public void ReferencesUsedOffTheMainThreadAreRefused()
    {
        using var f = new LuaFixture();
        f.Eval("function fn() end");
        var fn = f.State.GetFunction("fn")!;
        Exception? e = null;
        // The exception is recorded on the other thread and checked on this one, because an
        // unhandled exception there would end the test process.
        OnOtherThread(() => e = Record.Exception(() => fn.Call()));
        Assert.IsType<InvalidOperationException>(e);
        // Disposing from another thread queues the release instead of touching Lua.
        OnOtherThread(fn.Dispose);
        // The reference counts as dead as soon as Dispose is called, although its release is still
        // waiting in the queue.
        Assert.False(fn.IsAlive);
        // Back on the main thread, the queued release can now touch Lua.
        f.State.ReleasePendingReferences();
    }

    private static void OnOtherThread(Action action)
    {
        var t = new Thread(() => action());
        t.Start();
        // The time limit turns a deadlock into a failed test.
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void CjsonOpensIntoLoadedModulesOnly()
    {
        using var f = new LuaFixture();
        f.State.OpenCjson();
        Assert.Equal(0, f.State.StackTop);
        Assert.Null(f.State.GetGlobal("cjson"));
        Assert.Equal(true, f.Eval("return package.loaded.cjson ~= nil"));
        Assert.Equal("{\"a\":[1,2]}", f.Eval("local cjson = require 'cjson' return cjson.encode({a = {1, 2}})"));
        Assert.Equal(3.0, f.Eval("return require('cjson').decode('{\"x\":3}').x"));
        // Checked again because require, too, must not create the global.
        Assert.Null(f.State.GetGlobal("cjson"));
    }

    [Fact]
    public void DoFileFindsScriptsOnTheSearchPathAndRequireToo()
    {
        using var f = new LuaFixture();
        var dir = Directory.CreateTempSubdirectory("lanternfall-lua-").FullName;
        try
        {
            // The folder lets one file be found in two ways: DoFile takes a path with a slash, and
            // require takes the dotted name framework.util.
            Directory.CreateDirectory(Path.Combine(dir, "framework"));
            File.WriteAllText(Path.Combine(dir, "framework", "util.lua"), "return { twice = function(x) return 2 * x end }");
            // A byte-order mark at the start of a file does not break it.
            File.WriteAllText(Path.Combine(dir, "framework", "main.lua"), "\uFEFFlocal u = require 'framework.util'\nresult = u.twice(21)\nreturn 'done'");
            f.State.AddSearchPath(dir);
            Assert.Equal(new object?[] { "done" }, f.State.DoFile("framework/main.lua"));
            // The script stores u.twice(21), so 42 shows that require found util.lua on the same
            // search path.
            Assert.Equal(42.0, f.State.GetGlobal("result"));
            var missing = Assert.Throws<LuaException>(() => f.State.DoFile("framework/none.lua"));
            Assert.StartsWith("cannot open framework/none.lua", missing.LuaMessage);
            File.WriteAllText(Path.Combine(dir, "framework", "fails.lua"), "local x = 1\nerror('in file')");
            var e = Assert.Throws<LuaException>(() => f.State.DoFile("framework/fails.lua"));
            // The error keeps the script's path and its own line, 2.
            Assert.EndsWith("framework/fails.lua:2: in file", e.LuaMessage);
        }
        finally
        {
            // Runs when an assertion fails as well, so no temporary folder is left behind.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// seen holds four parts: whether self is the table, the argument count, then the first and
    /// second argument. Shape 3 gives "true|2|button|false", so a false must arrive as a value.
    /// Shape 0 must count 0 arguments, not one nil.
    /// </summary>
    [Theory]
    [InlineData(0, "true|0|nil|nil")]
    [InlineData(1, "true|1|7|nil")]
    [InlineData(2, "true|1|reason|nil")]
    [InlineData(3, "true|2|button|false")]
    public void ForwardersPassTheTableAndExactlyTheirArguments(int shape, string expected)
    {
        using var f = new LuaFixture();
        f.Eval("t = {} function t:m(...) seen = tostring(self == t) .. '|' .. select('#', ...) .. '|' .. tostring((select(1, ...))) .. '|' .. tostring((select(2, ...))) end");
        using var forwarder = f.State.GetTable("t")!.CreateForwarder("m");
        // The second round shows that a forwarder can be used again with the same result.
        for (var round = 0; round < 2; round++)
        {
            f.Eval("seen = nil");
            switch (shape)
            {
                case 0: forwarder.Call(); break;
                case 1: forwarder.Call(7); break;
                case 2: forwarder.Call("reason"); break;
                default: forwarder.Call("button", false); break;
            }

            Assert.Equal(expected, f.State.GetGlobal("seen"));
        }

        // Removed: nothing happens. Raising: the error carries the script's frames only.
        f.Eval("t.m = nil seen = nil");
        forwarder.Call();
        forwarder.Call("x", true);
        Assert.Null(f.State.GetGlobal("seen"));
        // m is replaced after the forwarder was made, and the forwarder must call the new one.
        f.Eval("local function deep() error('forwarded failure') end function t:m() deep() end");
        var e = Assert.Throws<LuaException>(() => forwarder.Call("x"));
        Assert.Equal("chunk:1: forwarded failure", e.LuaMessage);
        Assert.Contains("in function 'deep'", e.LuaTraceback);
        // The library's own frames must not show, or a script's author would have to read past
        // them.
        Assert.DoesNotContain("lanternfall/core.lua", e.LuaTraceback);
        Assert.DoesNotContain("xpcall", e.LuaTraceback);
        Assert.Equal(0, f.State.StackTop);
        // The using declaration disposes the forwarder again at the end, so a second Dispose must
        // do no harm.
        forwarder.Dispose();
        Assert.False(forwarder.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => forwarder.Call());
    }

    [Fact]
    public void AKeySharedByTwoStatesWorksInBothAndKeepsOneStringInEach()
    {
        using var a = new LuaFixture(register: false);
        using var b = new LuaFixture(register: false);
        var key = new LuaKey("tick");
        a.Eval("t = { n = 0 } function t:tick() self.n = self.n + 1 end");
        b.Eval("t = { n = 0 } function t:tick() self.n = self.n + 10 end");
        var ta = a.State.GetTable("t")!;
        var tb = b.State.GetTable("t")!;
        Assert.True(ta.TryCallMethod(key));
        // Measured after the first call, so that what the key stores once in this state is already
        // counted.
        var registry = Convert.ToInt32(a.Eval("return #debug.getregistry()"));
        for (var k = 0; k < 50; k++)
        {
            Assert.True(ta.TryCallMethod(key));
            Assert.True(tb.TryCallMethod(key));
        }

        // a counts 1 + 50 calls by 1, b counts 50 calls by 10. A key that mixed up the states
        // would upset one of the sums.
        Assert.Equal(51.0, ta["n"]);
        Assert.Equal(500.0, tb["n"]);
        // Storing the string anew at each call would add about 50 entries, well over the 2
        // allowed.
        Assert.InRange(Convert.ToInt32(a.Eval("return #debug.getregistry()")), 0, registry + 2);
    }

    [Fact]
    public void ForwardersLookTheirFunctionUpAtEveryCall()
    {
        using var f = new LuaFixture();
        var key = new LuaKey("update");
        f.Eval("main = { n = 0 }");
        var main = f.State.GetTable("main")!;
        // A missing function is an answer, false, and not an error. The key must not remember it,
        // since update is defined next and then has to be found.
        Assert.False(main.TryCallMethod(key));
        f.Eval("function main:update() self.n = self.n + 1 end");
        Assert.True(main.TryCallMethod(key));
        Assert.True(main.TryCallMethod(key));
        Assert.Equal(2.0, main["n"]);
        f.Eval("main.update = 'not a function'");
        // A value that is not a function counts as missing.
        Assert.False(main.TryCallMethod(key));
        f.Eval("main.update = nil setmetatable(main, {__index = {update = function(self) self.n = 10 end}})");
        // The lookup follows __index, so a method inherited through a metatable is found too.
        Assert.True(main.TryCallMethod(key));
        Assert.Equal(10.0, main["n"]);
        f.Eval("function main:onEvent(code) self.code = code end function main.get(...) return select('#', ...) end");
        Assert.True(main.TryCallMethod(new LuaKey("onEvent"), 105));
        Assert.Equal(105.0, main["code"]);
        Assert.True(main.TryCallFunction(new LuaKey("get"), out var count));
        // TryCallFunction passes no self: get counts its arguments and finds 0, where a method
        // call would have given 1.
        Assert.Equal(0.0, count);
        Assert.Equal(0, f.State.StackTop);
    }

    [Fact]
    public void GlobalFunctionsAreCalledByTheirDottedPath()
    {
        using var f = new LuaFixture();
        f.Eval("ProtocolManager = {} function ProtocolManager.recieve(b) got = b end");
        var w = new Widget();
        Assert.True(f.State.TryCallGlobal("ProtocolManager.recieve", w));
        // The object comes back as the same instance, not as a copy.
        Assert.Same(w, f.State.GetGlobal("got"));
        Assert.False(f.State.TryCallGlobal("ProtocolManager.none", w));
        // The path already breaks at its first name, which gives false and not an error about
        // indexing nil.
        Assert.False(f.State.TryCallGlobal("Nothing.at.all", null));
        f.Eval("function ProtocolManager.recieve(b) error('bad message') end");
        // False means only that nothing was found to call. An error raised by the function itself
        // reaches the caller as an exception.
        Assert.EndsWith("bad message", Assert.Throws<LuaException>(() => f.State.TryCallGlobal("ProtocolManager.recieve", 1)).LuaMessage);
        Assert.Equal(0, f.State.StackTop);
    }

    [Fact]
    public void ASecondStateStartsFresh()
    {
        // The first state is disposed before the second is created, so a leftover global would
        // show that something outlived it.
        using (var first = new LuaFixture())
        {
            first.Eval("leftover = 1");
        }

        using var second = new LuaFixture();
        Assert.Null(second.State.GetGlobal("leftover"));
    }

    [Fact]
    public void AMissingLibraryNamesItsPackage()
    {
        // Neither name can be loaded. Open returns the exception instead of throwing it and leaves
        // the handle at zero, so the caller has to look at the result.
        var e = Native.LuaNativeLibrary.Open(["/nonexistent/libluajit-5.1.so.2", "libnotthere-5.1.so.2"], out var handle);
        Assert.Equal(IntPtr.Zero, handle);
        Assert.Contains("apt-get install libluajit-5.1-2", e!.Message);
    }
}
