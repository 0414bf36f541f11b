/*
 * Runs short Lua chunks against registered classes and checks the values, error texts and object
 * lifetimes that scripts see. Each test opens its own LuaFixture and goes through Eval for a
 * result or LuaError for a message. Globals set by one chunk remain for later chunks of the same
 * fixture while locals do not, so tests in several steps keep their object in a global such as w
 * and inspect or change the same object from C#. The static field Widget.lastClicked is the
 * exception to that isolation, as it belongs to the process.
 */
using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>The calling conventions of registered classes, seen from Lua.</summary>
public sealed class BindingTests
{
    /// <summary>
    /// Lua numbers come back as double, hence 15.0 and not 15. Add(5) gives 15 against 6 for Add(5,
    /// 1), so the default is 10; Add(5.9, 1.2) gives 5 + 1 = 6, where rounding would give 7.
    /// </summary>
    [Theory]
    [InlineData("return Widget.New():Add(5)", 15.0)] // trailing default
    [InlineData("return Widget.New():Add(5, 1)", 6.0)]
    [InlineData("return Widget.New():Add(5.9, 1.2)", 6.0)] // numbers where integers are expected are truncated
    [InlineData("return Widget.Sum(2, 3)", 5.0)] // static with a point
    [InlineData("return Widget.maxSize", 32.0)] // constant
    [InlineData("return Widget.New().size", 1.0)] // field read
    [InlineData("local w = Widget.New() w.name = 'x' return w.name", "x")] // field write
    [InlineData("return Widget.New():Overload(4)", "number")] // overload by count
    [InlineData("return Widget.New():Overload('n', 4)", "string,number")]
    [InlineData("return tostring(Widget.New())", "Widget(widget)")] // __tostring
    [InlineData("return Widget.Make().power", 3.0)] // an object pushed as its most derived class
    [InlineData("return Widget.Make():Add(1, 1)", 2.0)] // derived object answers to the base's methods
    [InlineData("return Widget.Make().name", "made")] // and to its fields
    [InlineData("local g = Widget.Make() g.name = 'y' g.power = 9 return g.name .. g.power", "y9")]
    [InlineData("local p = Gadget.Part.New() p.id = 4 return p.id", 4.0)] // nested class
    [InlineData("return Gadget.Direction.Horizontal", 1.0)] // enumeration values are numbers
    [InlineData("return Gadget.Direction.Diagonal", 7.0)]
    [InlineData("return Gadget.New == nil", true)] // no constructor registered: no New
    [InlineData("return Gadget.Sum(1, 1)", 2.0)] // a class table answers to its base's statics
    [InlineData("local w = Widget.New() return w == w", true)]
    [InlineData("return Widget.New() == Widget.New()", false)]
    public void MembersWork(string code, object expected)
    {
        using var f = new LuaFixture();
        Assert.Equal(expected, f.Eval(code));
        // A finished chunk must leave nothing on the Lua stack, or leftovers would pile up over
        // repeated calls.
        Assert.Equal(0, f.State.StackTop);
    }

    /// <summary>
    /// With a colon call the object is argument 1, so the 'x' in Add('x') is reported as #2. A
    /// field write counts the same way, while a static field has no object and its value is #1. In
    /// the last case the write to maxSize raises nothing, as the message comes from the second
    /// assignment.
    /// </summary>
    [Theory]
    [InlineData("Widget.New():Add()", "invalid arguments to method: Widget.Add")]
    [InlineData("Widget.New():Add(1, 2, 3)", "invalid arguments to method: Widget.Add")]
    [InlineData("Widget.New():Refresh(true, 1)", "invalid arguments to method: Widget.Refresh")]
    [InlineData("Widget.New(1)", "invalid arguments to ctor method: Widget.New")]
    [InlineData("Gadget.Part.New(1)", "invalid arguments to ctor method: Gadget.Part.New")]
    [InlineData("Widget.Sum(1)", "wrong number of arguments to 'Widget.Sum' (2 expected, got 1)")]
    [InlineData("Widget.New():Add('x')", "bad argument #2 to 'Widget.Add' (number expected, got string)")]
    [InlineData("Widget.New():Add(1, {})", "bad argument #3 to 'Widget.Add' (number expected, got table)")]
    [InlineData("Widget.New():Refresh(1)", "bad argument #2 to 'Widget.Refresh' (boolean expected, got number)")]
    [InlineData("Widget.New().name = 5", "bad argument #2 to 'Widget.name' (string expected, got number)")]
    [InlineData("Widget.Add(Gadget.Part.New(), 1)", "bad argument #1 to 'Widget.Add' (Widget expected, got Gadget.Part)")]
    [InlineData("Widget.New().Add(1, 2)", "bad argument #1 to 'Widget.Add' (Widget expected, got number)")]
    [InlineData("Widget.Add(nil, 1)", "attempt to index Add on a nil value")]
    [InlineData("Widget.New():Fail()", "widget failed on purpose")]
    [InlineData("Widget.New().size = 3", "field size of Widget is read-only")]
    [InlineData("return Widget.New().nosuch", "field or property nosuch does not exist on Widget")]
    [InlineData("Widget.maxSize = 1 Widget.lastClicked = 5", "bad argument #1 to 'Widget.lastClicked' (Widget expected, got number)")]
    public void ErrorsCarryTheirTexts(string code, string text)
    {
        using var f = new LuaFixture();
        var message = f.LuaError(code);
        // Only the end is compared here because the message starts with the chunk position, which
        // is checked separately.
        Assert.EndsWith(text, message);
        // Raised at the level of the calling script, as Lua's own argument errors are.
        Assert.StartsWith("chunk:1: ", message);
        // The stack must be empty after a failed call too, not only after one that returns.
        Assert.Equal(0, f.State.StackTop);
    }

    [Fact]
    public void ArgumentsAreCheckedInOrder()
    {
        using var f = new LuaFixture();
        // Both arguments are wrong here, and the message names #2, so checking stops at the first
        // mismatch. The next line makes #2 valid to reach #3.
        Assert.EndsWith("bad argument #2 to 'Widget.Overload' (string expected, got boolean)", f.LuaError("Widget.New():Overload(true, 'x')"));
        Assert.EndsWith("bad argument #3 to 'Widget.Overload' (number expected, got string)", f.LuaError("Widget.New():Overload('a', 'x')"));
    }

    [Fact]
    public void DefaultsApplyWhenLeftOut()
    {
        using var f = new LuaFixture();
        // Passing false first makes the later true come from the default and not from a value left
        // in the field. The global w keeps the object for the second chunk.
        var w = (Widget)f.Eval("w = Widget.New() w:Refresh(false) return w")!;
        Assert.False(w.forced);
        f.Eval("w:Refresh()");
        Assert.True(w.forced);
    }

    [Fact]
    public void TrailingValuesAreGatheredIntoOneArray()
    {
        using var f = new LuaFixture();
        var w = (Widget)f.Eval("w = Widget.New() w:SetArgs(1, 'two', true, nil, w) return w")!;
        // The nil in the middle keeps its place as a null element, so the five values give a
        // length of 5 and w stays at index 4.
        Assert.Equal(5, w.args.Length);
        Assert.Equal(1.0, w.args[0]);
        Assert.Equal("two", w.args[1]);
        Assert.Equal(true, w.args[2]);
        Assert.Null(w.args[3]);
        Assert.Same(w, w.args[4]);
        f.Eval("w:SetArgs()");
        Assert.Empty(w.args);
        // A Lua table is accepted for the array field, and the value read back is indexed from 1:
        // 4 + 5 + 6 = 15.
        Assert.Equal(3.0, f.Eval("w.args = {4, 5, 6} return #w.args"));
        Assert.Equal(15.0, f.Eval("local a = w.args return a[1] + a[2] + a[3]"));
    }

    [Fact]
    public void StaticFieldsLiveOnTheClassTable()
    {
        using var f = new LuaFixture();
        // The static field outlives a fixture, so it is cleared first to make the result
        // independent of tests that ran earlier.
        Widget.lastClicked = null;
        Assert.Equal(true, f.Eval("return Widget.lastClicked == nil"));
        var w = (Widget)f.Eval("local w = Widget.New() Widget.lastClicked = w return Widget.lastClicked")!;
        Assert.Same(w, Widget.lastClicked);
        // An object does not answer to the class's static fields.
        Assert.Contains("does not exist", f.LuaError("return Widget.New().lastClicked"));
        f.Eval("Widget.lastClicked = nil");
        Assert.Null(Widget.lastClicked);
        // Unknown keys on a class table are the script's own.
        Assert.Equal(5.0, f.Eval("Widget.custom = 5 return Widget.custom"));
    }

    [Fact]
    public void AnObjectKeepsOneUserdataWhileLuaHoldsIt()
    {
        using var f = new LuaFixture();
        var w = new Widget();
        f.State.SetGlobal("a", w);
        f.State.SetGlobal("b", w);
        // rawequal bypasses __eq, so it holds only if both globals are the same userdata. Table
        // keys also compare by raw identity, which the next line relies on.
        Assert.Equal(true, f.Eval("return rawequal(a, b)"));
        Assert.Equal(true, f.Eval("local t = {} t[a] = 1 return t[b] == 1"));
    }

    [Fact]
    public void ObjectsDroppedByLuaAreReleased()
    {
        using var f = new LuaFixture();
        // Taken after the fixture is set up, so the final comparison covers only the widgets the
        // loop creates.
        var before = f.State.ObjectCount;
        f.Eval("for i = 1, 100 do Widget.New() end");
        Assert.True(f.State.ObjectCount >= before + 100);
        // The loop keeps no reference to its widgets, so a collection can release them all and the
        // count must return exactly to the starting value.
        f.State.Collect();
        Assert.Equal(before, f.State.ObjectCount);
    }

    [Fact]
    public void DestroyedObjectsLookNilToScripts()
    {
        using var f = new LuaFixture();
        var w = (Widget)f.Eval("w = Widget.New() other = Widget.New() return w")!;
        Assert.Equal(false, f.Eval("return IsNull(w)"));
        // The flag is set from C# while Lua still holds the userdata, so the checks below exercise
        // a live handle to a destroyed object.
        w.destroyed = true;
        ((Widget)f.State.GetGlobal("other")!).destroyed = true;
        Assert.Equal(true, f.Eval("return IsNull(w)"));
        Assert.Equal(true, f.Eval("return IsNull(nil)"));
        Assert.Equal(false, f.Eval("return IsNull(5)"));
        Assert.EndsWith("attempt to index name on a nil value", f.LuaError("return w.name"));
        Assert.EndsWith("attempt to index name on a nil value", f.LuaError("w.name = 'x'"));
        Assert.EndsWith("attempt to index Add on a nil value", f.LuaError("return w:Add(1)"));
        // The null check comes before member lookup: on a living widget the same key gives the
        // "does not exist" message instead.
        Assert.EndsWith("attempt to index nosuch on a nil value", f.LuaError("return w.nosuch"));
        // Two destroyed objects are equal, as both are null in C#.
        Assert.Equal(true, f.Eval("return w == other"));
        // A destroyed object handed to Lua again arrives as nil.
        Assert.Equal(true, f.Eval("return Widget.New():Echo(w) == nil"));
        // Covers the push from C#, where the line above covers a method's return value.
        f.State.SetGlobal("again", w);
        Assert.Equal(true, f.Eval("return again == nil"));
    }

    [Fact]
    public void BasesLinkWhateverTheRegistrationOrder()
    {
        // The fixture registers Gadget before Widget; Start links them.
        using var f = new LuaFixture();
        // Both arguments are given, so 3 + 4 = 7 shows the inherited method itself at work without
        // its default.
        Assert.Equal(7.0, f.Eval("local g = Widget.Make() return g:Add(3, 4)"));
        // The whole list is compared in sequence, so registering another class in the fixture or
        // reordering its registrations means changing this line.
        Assert.Equal(new[] { "Log", "Gadget", "Widget", "Gadget.Part", "Gadget.Direction" }, f.State.Registrar.Registered);
    }
}
