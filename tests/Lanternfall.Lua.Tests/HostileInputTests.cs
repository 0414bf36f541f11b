/*
 * Checks that runaway nesting ends in a Lua error and that coroutine.wrap keeps its error texts.
 * Scripts that could bring the process down go through RunHostile, which starts this test assembly
 * as a child process; HostileProbe runs the script there on a 1 MB stack and prints its first
 * result. The exit code is checked before the output, since output means little if the child died.
 */
using System.Diagnostics;

namespace Lanternfall.Lua.Tests;

/// <summary>Scripts that recurse without end, through coroutines and through the host, end in a Lua error, not a crash.</summary>
public sealed class HostileInputTests
{
    [Theory]
    // Lua -> C# -> Lua, each level in a coroutine of its own, so that Lua's own C call limit never trips.
    [InlineData("local w = Widget.New() local function f() return w:CallBack(function() return coroutine.wrap(f)() end) end")]
    [InlineData("local w = Widget.New() local function f() return w:CallBack(function() local ok, e = coroutine.resume(coroutine.create(f)) if not ok then error(e, 0) end end) end")]
    // Pure Lua: coroutines resuming coroutines.
    [InlineData("local function f() local ok, e = coroutine.resume(coroutine.create(f)) if not ok then error(e, 0) end end")]
    [InlineData("local function f() coroutine.wrap(f)() end")]
    public void EndlessNestingIsAStackOverflowErrorNamedOnce(string define)
    {
        // The script catches the error itself, so a good run exits with 0 and prints "false"
        // followed by the error text.
        var (code, output, error) = RunHostile(define + " local ok, e = pcall(f) return tostring(ok) .. ' ' .. tostring(e)");
        Assert.True(code == 0, $"the probe process ended with {code}: {error}");
        Assert.StartsWith("false ", output);
        Assert.EndsWith("stack overflow", output);
        // The error climbs through many levels on its way out. A level that added its own prefix
        // or text would repeat the phrase or push the output past 200 characters.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(output, "stack overflow"));
        Assert.True(output.Length < 200, output);
    }

    [Fact]
    public void DeepButBoundedNestingStillWorks()
    {
        var (code, output, error) = RunHostile("""
            local w = Widget.New()
            local function f(n) if n == 0 then return 0 end return 1 + w:CallBack(function() return coroutine.wrap(f)(n - 1) end) end
            local function g(n) if n == 0 then return 0 end local _, v = coroutine.resume(coroutine.create(g), n - 1) return 1 + v end
            return f(50) + g(150)
            """);
        Assert.True(code == 0, $"the probe process ended with {code}: {error}");
        // f(50) adds 1 per level and gives 50, g(150) gives 150. The probe prints the double 200
        // without a decimal part.
        Assert.Equal("200", output);
    }

    [Fact]
    public void TheCountingWrapRaisesAsLuasOwnDoes()
    {
        // An error inside, a dead coroutine, an error value that is not a string: the same texts with and
        // without the support scripts.
        const string code = """
            local ok, e = pcall(function()
                local g = coroutine.wrap(function() error('x') end)
                g()
            end)
            local ok2, e2 = pcall(function()
                local g = coroutine.wrap(function() return 1 end) g()
                g()
            end)
            local ok3, e3 = pcall(function() coroutine.wrap(function() error({}) end)() end)
            return e .. '|' .. e2 .. '|' .. type(e3)
            """;
        // Never started, so it runs Lua's own coroutine.wrap and serves as the reference for the
        // started state.
        using var plain = LuaState.Create();
        using var started = LuaState.Create();
        started.Start();
        Assert.Equal("chunk:3: chunk:2: x|chunk:7: cannot resume dead coroutine|table", plain.DoString(code)[0]);
        Assert.Equal(plain.DoString(code)[0], started.DoString(code)[0]);
    }

    private static (int Code, string Output, string Error) RunHostile(string code)
    {
        // ArgumentList hands the script over as one argument, so its quotes and spaces need no
        // escaping.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(HostileProbe).Assembly.Location);
        start.ArgumentList.Add("hostile");
        start.ArgumentList.Add(code);
        using var p = Process.Start(start)!;
        // Both pipes are read while the child runs. If one were left until after the wait, a child
        // that filled it would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The code -1 makes the caller's exit code check fail with "timed out" as its reason.
            p.Kill(entireProcessTree: true);
            return (-1, "", "timed out");
        }

        return (p.ExitCode, output.Result, error.Result);
    }
}
