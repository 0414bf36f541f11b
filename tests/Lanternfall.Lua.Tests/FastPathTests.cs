using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>Members on the FFI call path behave exactly as classic ones, errors included.</summary>
public sealed class FastPathTests
{
    /// <summary>
    /// Scale multiplies the widget's size, which starts at 1, and returns it, negated on request.
    /// In the second case 4 is multiplied by 2.7 cut to 2, giving -8. Numbers come back as doubles,
    /// also where the C# member returns an int.
    /// </summary>
    [Theory]
    [InlineData("local w = Widget.New() return w:Scale(3, false)", 3.0)]
    [InlineData("local w = Widget.New() w:Scale(4, false) return w:Scale(2.7, true)", -8.0)]
    [InlineData("local w = Widget.New() return w:IsBig()", false)]
    [InlineData("local w = Widget.New() w:Scale(11, false) return w:IsBig()", true)]
    [InlineData("return Widget.Half(5)", 2.5)]
    [InlineData("return Widget.Make():Scale(2, false)", 2.0)] // a derived object on the fast path
    public void FastMembersWork(string code, object expected)
    {
        using var f = new LuaFixture();
        Assert.Equal(expected, f.Eval(code));
    }

    /// <summary>
    /// Half(i * 2) is i, so the first loop sums 1 to 1000, which is 500500. The second sends an
    /// object through the same path; scaling by 1 must leave its size at 1.
    /// </summary>
    [Fact]
    public void FastMembersRunCompiledInHotLoops()
    {
        using var f = new LuaFixture();
        // Enough iterations for LuaJIT to compile the loop, the member's Lua function and its FFI call.
        Assert.Equal(500500.0, f.Eval("local s = 0 for i = 1, 1000 do s = s + Widget.Half(i * 2) end return s"));
        var w = (Widget)f.Eval("w = Widget.New() for i = 1, 1000 do w:Scale(1, false) end return w")!;
        Assert.Equal(1, w.size);
    }

    /// <summary>
    /// Self counts as argument 1, so Scale(1) has 2 of 3 arguments and a bad factor is argument 2.
    /// The static Half has no self and counts from its first real argument. For a factor of 0 and
    /// for FastFail the text is the message of the C# exception.
    /// </summary>
    [Theory]
    [InlineData("Widget.New():Scale(1)", "wrong number of arguments to 'Widget.Scale' (3 expected, got 2)")]
    [InlineData("Widget.New():Scale(1, true, 3)", "wrong number of arguments to 'Widget.Scale' (3 expected, got 4)")]
    [InlineData("Widget.New():Scale('1', true)", "bad argument #2 to 'Widget.Scale' (number expected, got string)")]
    [InlineData("Widget.New():Scale(1, 1)", "bad argument #3 to 'Widget.Scale' (boolean expected, got number)")]
    [InlineData("Widget.New():Scale(0, true)", "factor must not be 0")]
    [InlineData("Widget.New():Scale(1e20, true)", "bad argument #2 to 'Widget.Scale' (32-bit integer expected, got number)")]
    [InlineData("Widget.New():FastFail()", "widget failed on purpose")]
    [InlineData("Widget.New().Scale(nil, 1, true)", "attempt to index Scale on a nil value")]
    [InlineData("Widget.New().Scale({}, 1, true)", "bad argument #1 to 'Widget.Scale' (Widget expected, got table)")]
    [InlineData("Widget.New().Scale(Gadget.Part.New(), 1, true)", "bad argument #1 to 'Widget.Scale' (Widget expected, got Gadget.Part)")]
    [InlineData("Widget.Half()", "wrong number of arguments to 'Widget.Half' (1 expected, got 0)")]
    public void FastMembersRaiseTheClassicErrors(string code, string text)
    {
        using var f = new LuaFixture();
        var message = f.LuaError(code);
        Assert.EndsWith(text, message);
        // The position must be that of the calling script, not of a line inside the member's
        // wrapper.
        Assert.StartsWith("chunk:1: ", message);
    }

    /// <summary>
    /// Pair returns the name's length times 100 plus the other widget's size, or -1 for nil: 'abc'
    /// with a new widget is 300 + 1. In the loop 'k0' to 'k6' have length 2, so 500 rounds of 201
    /// give 100500. The failing calls are made by pcall itself, so their messages carry no script
    /// position and are compared whole.
    /// </summary>
    [Theory]
    [InlineData("return Widget.New():Pair('abc', Widget.New())", 301.0)]
    [InlineData("return Widget.New():Pair('', nil)", -1.0)]
    [InlineData("local w = Widget.New() local s = 0 for i = 1, 500 do s = s + w:Pair('k' .. (i % 7), w) end return s", 100500.0)]
    [InlineData("return select(2, pcall(Widget.New().Pair, Widget.New(), 'x', Gadget.Part.New()))",
        "bad argument #3 to 'Widget.Pair' (Widget expected, got Gadget.Part)")]
    [InlineData("return select(2, pcall(Widget.New().Pair, Widget.New(), 5, nil))", "bad argument #2 to 'Widget.Pair' (string expected, got number)")]
    [InlineData("return select(2, pcall(Widget.New().Pair, Widget.New(), 'x', {}))", "bad argument #3 to 'Widget.Pair' (Widget expected, got table)")]
    public void StringsAndObjectsCrossTheFastPath(string code, object expected)
    {
        using var f = new LuaFixture();
        // Without this check the cases could pass on the classic path and prove nothing about the
        // fast one.
        Assert.Equal("=lanternfall.fast", f.Eval("return debug.getinfo(Widget.New().Pair, 'S').source"));
        Assert.Equal(expected, f.Eval(code));
    }

    [Fact]
    public void StringsAndObjectsTakeTheFastPathOnlyWhenAsked()
    {
        using var f = new LuaFixture();
        // Same's string argument could go fast, but without Fast() it stays classic; a string result never can.
        Assert.Equal("@lanternfall/core.lua", f.Eval("return debug.getinfo(Widget.New().Same, 'S').source"));
        // Asking for the fast path where it is impossible throws at once in Fast(), before End is
        // reached, instead of quietly staying classic.
        var e = Assert.Throws<InvalidOperationException>(() => f.State.Registrar.Class<Gadget.Part>("Part2")
            .Method("Echo", static (Gadget.Part p, string s) => s).Fast());
        Assert.Equal("Part2.Echo cannot take the fast call path: its arguments or its result are not numbers, booleans, strings or objects.", e.Message);
    }

    [Fact]
    public void AStringSeenAgainAtAReusedAddressIsReadAfresh()
    {
        // Collected strings leave their addresses to new ones; the cache of managed strings must not be fooled.
        using var f = new LuaFixture();
        // Same goes the classic way and Pair the fast one, so both readings of one string are
        // tested. With nil, Pair gives 199 for 'v7' and 299 for 'v10'. Collecting every 50 rounds
        // frees earlier strings, and a mismatch returns the round number, which then shows in the
        // failed assertion.
        Assert.Equal(true, f.Eval("""
            local w = Widget.New()
            for i = 1, 5000 do
                local s = 'v' .. i
                if w:Same(s) ~= s or w:Pair(s, nil) ~= #s * 100 - 1 then return i end
                if i % 50 == 0 then collectgarbage() end
            end
            return true
            """));
    }

    [Fact]
    public void AFastMemberCannotCallBackIntoLuaButAClassicOneCan()
    {
        using var f = new LuaFixture();
        Assert.Equal("=lanternfall.fast", f.Eval("return debug.getinfo(Widget.New().Poke, 'S').source"));
        Assert.EndsWith("Widget.Poke runs on the fast call path, which cannot call back into Lua; mark its entry with MayCallLua().", f.LuaError("Widget.New():Poke()"));
        // The global is still nil, so the call was refused before any of Poke's script ran.
        Assert.Null(f.Eval("return poked"));
        Assert.Equal("widget", f.Eval("Widget.New():PokeClassic() return poked"));
    }

    [Fact]
    public void ADestroyedObjectOnTheFastPathIsNil()
    {
        using var f = new LuaFixture();
        // The widget is kept in a Lua global so that the later chunk uses the same object, whose
        // flag is then set from C#.
        var w = (Widget)f.Eval("w = Widget.New() return w")!;
        w.destroyed = true;
        Assert.EndsWith("attempt to index Scale on a nil value", f.LuaError("w:Scale(1, true)"));
    }

    [Fact]
    public void AFastErrorCaughtInLuaLeavesTheNextCallClean()
    {
        using var f = new LuaFixture();
        // The refused factor leaves the size at 1, so the next call gives 6. An error still
        // pending from the first call would surface in the second.
        Assert.Equal(6.0, f.Eval("local w = Widget.New() pcall(w.Scale, w, 0, true) return w:Scale(6, false)"));
    }
}
