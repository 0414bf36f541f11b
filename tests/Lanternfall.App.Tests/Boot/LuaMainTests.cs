namespace Lanternfall.App.Tests.Boot;

/// <summary>
/// The Lua game's entry contract on the real App: a data folder holding lua/framework/luaMain.lua runs with
/// <c>--scene Main</c>, its functions are called in order with their arguments, and a Lua error anywhere is
/// logged with its traceback while the run goes on to a clean exit.
/// </summary>
public sealed class LuaMainTests : IDisposable
{
    private const int Frames = 4;

    // FAIL names the function that raises; each call prints its name, argument count and whether the first
    // argument is luaMain itself.
    private const string Script = """
        local cjson = require "cjson"
        local FAIL = "WHERE"
        local function call(name, ...)
          print("CALL " .. name .. " " .. select('#', ...) .. " " .. tostring((...) == luaMain))
          if FAIL == name then error("boom in " .. name) end
        end
        print("CJSON " .. cjson.encode({ 1, 2 }) .. " " .. tostring(rawget(_G, "cjson")))
        luaMain = {}
        function luaMain:start(...) call("start", self, ...) end
        function luaMain.getAudioManager(...) call("getAudioManager", ...) return { playSound = function() end } end
        function luaMain:update(...) call("update", self, ...) end
        function luaMain:onApplicationQuit(...) call("onApplicationQuit", self, ...) end
        if FAIL == "entry" then error("boom in entry") end
        """;

    private readonly string data = Directory.CreateTempSubdirectory("lf-luamain-").FullName;

    public static TheoryData<string, string[]> Runs => new()
    {
        { "nowhere", ["start 1 true", "getAudioManager 0 false", .. Updates(Frames), "onApplicationQuit 1 true"] },
        { "update", ["start 1 true", "getAudioManager 0 false", .. Updates(Frames), "onApplicationQuit 1 true"] },
        { "onApplicationQuit", ["start 1 true", "getAudioManager 0 false", .. Updates(Frames), "onApplicationQuit 1 true"] },
        // A failed start leaves the framework uninitialised: no ticks, but the quit still reaches the script.
        { "start", ["start 1 true", "onApplicationQuit 1 true"] },
        { "getAudioManager", ["start 1 true", "getAudioManager 0 false", "onApplicationQuit 1 true"] },
        { "entry", [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task TheEntryScriptIsCalledInOrderAndItsErrorsAreLoggedWithoutEndingTheRun(string failing, string[] calls)
    {
        var framework = Path.Combine(data, "lanternfall", "lua", "framework");
        Directory.CreateDirectory(framework);
        await File.WriteAllTextAsync(Path.Combine(framework, "luaMain.lua"), Script.Replace("WHERE", failing, StringComparison.Ordinal));

        var result = await AppProcess.RunAsync(
            ["--scene", "Main", "--headless", "--unpaced", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", data],
            TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[info] CJSON [1,2] nil", result.Lines);
        Assert.Equal(calls, result.Lines.Where(l => l.StartsWith("[info] CALL ", StringComparison.Ordinal)).Select(l => l["[info] CALL ".Length..]));

        var errors = result.Lines.Select((line, i) => (line, i)).Where(x => x.line.StartsWith("[error] ", StringComparison.Ordinal)).ToArray();
        if (failing == "nowhere")
        {
            Assert.Empty(errors);
            return;
        }

        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.EndsWith("boom in " + failing, e.line, StringComparison.Ordinal);
            Assert.Equal("stack traceback:", result.Lines[e.i + 1]);
        });
        Assert.Equal(failing == "update" ? Frames : 1, errors.Length);
    }

    private static string[] Updates(int count) => Enumerable.Repeat("update 1 true", count).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
