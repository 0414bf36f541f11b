/*
 * Runs short Lua scripts against a laid-out UIRichText and compares what they return with expected
 * values. The constructor registers the bindings and starts a Lua state. Each test then builds a
 * widget through the base fixture, hands it to Lua as a global and calls doLayout, which returns
 * the parsed text and fills UIRichText.chars. That array belongs to the class, not to a widget, so
 * it outlives a test, and a test that depends on its length must first set it to nil.
 */
using Lanternfall.Client.Bindings;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>The rich text widget as scripts see it: doLayout, the shared chars and their records.</summary>
public sealed class RichTextLuaTests : RichTextFixture
{
    private readonly LuaState state;

    public RichTextLuaTests()
    {
        WidgetComponents.Register();
        // Registration has to sit between Create and Start, with Finish closing it, so that the
        // scripts find UIRichText and FindComponent when they run.
        state = LuaState.Create();
        UIRichTextBinding.Register(state.Registrar);
        EngineBindings.Register(state.Registrar);
        state.Registrar.Finish();
        state.Start();
    }

    protected override void Dispose(bool disposing)
    {
        // The Lua state holds widgets made by the base fixture, so it goes first, in reverse order
        // of construction.
        state.Dispose();
        base.Dispose(disposing);
    }

    [Fact]
    public void ScriptsLayOutRichTextAndReadEachCharactersLineAndDepths()
    {
        var rt = Widget(string.Empty);
        state.SetGlobal("go", rt.SceneObject);
        var r = state.DoString("""
            -- The cache is shared by every widget of the run: start from a fresh one of one step.
            UIRichText.chars = nil
            local rt = go:FindComponent('UIRichText')
            rt.text = '<underline=#f00>ab</underline>\n<outline=1,0,#000>c<click>d</click></outline>'
            local parsed = rt:doLayout()
            local c = UIRichText.chars
            return parsed, #c, UIRichText.charsCacheStep, c[1].line, c[2].underlineDeep, c[4].line, c[5].outlineDeep,
                c[5].clickDeep, c[5].visible, c[1].strickoutDeep, rt.fontSize, tostring(rt):find('UIRichText') ~= nil
            """);
        Assert.Equal(["ab\ncd", 32.0, 32.0, 0.0, 0.0, 1.0, 0.0, 1.0, true, 0.0, 24.0, true], r);
    }

    [Fact]
    public void CharactersPastTheRectangleReadAsNotVisible()
    {
        var rt = Widget(string.Empty, height: 40f);
        rt.HeightOverflow = HeightOverflowMode.Truncate;
        state.SetGlobal("rt", rt);
        var r = state.DoString("""
            rt.text = '<click>ab\ncd</click>'
            rt:doLayout()
            local c = UIRichText.chars
            return c[1].visible, c[3].visible, c[4].visible, c[5].visible, c[4].line
            """);
        Assert.Equal([true, true, false, false, 1.0], r);
    }

    [Fact]
    public void PlainTextLaysOutAsItself()
    {
        var rt = Widget("plain 文字");
        state.SetGlobal("rt", rt);
        var r = state.DoString("return rt:doLayout(), UIRichText.chars[7].visible");
        Assert.Equal(["plain 文字", true], r);
    }

    [Fact]
    public void CharsIsReadAndWrittenOnTheClassAndRegrowsAfterAScriptShrinksIt()
    {
        var rt = Widget("<click>abc</click>");
        state.SetGlobal("rt", rt);
        var r = state.DoString("""
            rt:doLayout()
            local kept = UIRichText.chars
            UIRichText.chars = { kept[1], kept[2] }
            local shrunk = #UIRichText.chars
            rt:doLayout()
            local regrown = #UIRichText.chars
            UIRichText.chars = nil
            return shrunk, regrown, #UIRichText.chars, (pcall(function() return rt.chars end))
            """);
        // Two records are too few for "abc", so the layout adds one step: 2 + 32 = 34. After nil,
        // the next read gives a fresh array of 32. The last value is false because chars cannot be
        // read through an instance.
        Assert.Equal([2.0, 34.0, 32.0, false], r);

        // A table of plain numbers is refused with an error naming the element type, and the array
        // of 32 from before stays in place.
        var e = Assert.Throws<LuaException>(() => state.DoString("UIRichText.chars = { 1, 2 }"));
        Assert.Contains("UIRichText.CharInfo", e.LuaMessage);
        Assert.Equal(32, UIRichText.chars.Length);
    }

    [Fact]
    public void DoLayoutTakesOnlyTheObject()
    {
        var rt = Widget("x");
        state.SetGlobal("rt", rt);
        var e = Assert.Throws<LuaException>(() => state.DoString("rt:doLayout(1)"));
        Assert.Contains("UIRichText.doLayout", e.LuaMessage);
    }
}
