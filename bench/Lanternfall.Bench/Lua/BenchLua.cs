using System.Globalization;
using Lanternfall.Lua;
using Lanternfall.Lua.Native;

namespace Lanternfall.Bench.Lua;

/// <summary>
/// Lua states of the benchmark processes, with LuaJIT's JIT as the App has it: the addresses near LuaJIT are held
/// for its machine code first thing (as the App's first line does), the state claims its area when it is made,
/// and a row that asks for the JIT off gets it off together with the classic call path, as a launch that found
/// no machine code memory runs. Each process prints the JIT state it ran with and fails when it did not get the
/// one it asked for: whether the JIT is on decides a Lua row's figure more than anything measured in it.
/// </summary>
internal static class BenchLua
{
    /// <summary>The line every Lua benchmark process prints; bench/check.sh reads it.</summary>
    public const string Marker = "LUA-JIT";

    // A fresh hot loop: with the JIT on and machine code memory near LuaJIT it compiles at least one trace.
    private const string Probe = """
        local tu = require('jit.util')
        local function count() local n = 0 while tu.traceinfo(n + 1) do n = n + 1 end return n end
        local before = count()
        local s = 0
        for i = 1, 2000 do s = s + i % 7 end
        local watch = require('lanternfall.core').jitwatch
        return jit.status() and true or false, count() - before, watch.failures
        """;

    /// <summary>
    /// Holds the addresses near LuaJIT for its machine code, as the App's first line does. Call it first in a
    /// set-up, from a method that calls no Lua C API itself: .NET binds a method's native calls when it compiles
    /// the method, which loads LuaJIT wherever the loader puts it, and then nothing may be left in its reach.
    /// </summary>
    public static void Reserve()
    {
        if (LuaNativeLibrary.IsLoaded)
        {
            throw new InvalidOperationException(
                "LuaJIT was loaded before its machine code addresses were held: call BenchLua.Reserve first in the set-up, "
                + "before any method that calls the Lua C API is compiled.");
        }

        LuaMachineCode.Reserve();
    }

    /// <summary>A state made as the App makes one (after <see cref="Reserve"/>), without the system's options unless given.</summary>
    public static LuaState Create(LuaStateOptions? options = null) => LuaState.Create(options);

    /// <summary>
    /// After <see cref="LuaState.Start"/> (registrations made): turns the JIT off when <paramref name="jit"/> is
    /// false, then checks and prints the state; throws when it is not the one asked for.
    /// </summary>
    public static void Settle(LuaState state, bool jit, string who)
    {
        if (!jit)
        {
            state.DoString("jit.off() jit.flush() require('lanternfall.core').useclassicpath()", "jit-off");
        }

        Confirm(state, jit, who, "at set-up");
    }

    /// <summary>At clean-up: the JIT must still be what it was asked to be (the core's watch may have turned it off).</summary>
    public static void ConfirmStill(LuaState? state, bool jit, string who)
    {
        if (state is { IsDisposed: false })
        {
            Confirm(state, jit, who, "at clean-up");
        }
    }

    private static void Confirm(LuaState state, bool jit, string who, string when)
    {
        var r = state.DoString(Probe, "jit-probe");
        var status = r[0] is true;
        var traces = Convert.ToInt32(r[1], CultureInfo.InvariantCulture);
        var failures = Convert.ToInt32(r[2], CultureInfo.InvariantCulture);

        // On means compiling: a JIT that is switched on but finds no machine code memory compiles nothing.
        var on = status && traces > 0;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{Marker} {who}: {(on ? "on" : "off")} {when} (asked {(jit ? "on" : "off")}; jit.status {status}, {traces} new traces, {failures} machine code failures)");
        Console.WriteLine(line);
        if (on != jit)
        {
            throw new InvalidOperationException("The Lua state did not get the JIT it asked for: " + line);
        }
    }
}
