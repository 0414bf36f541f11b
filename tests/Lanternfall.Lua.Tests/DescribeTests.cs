/*
 * Compares what LuaState.DescribeClasses reports with the registrations made in the fixture
 * bindings. Each test starts a fresh LuaFixture, picks a class or member record by its Lua name,
 * and checks kinds, signatures, results and documentation ids. Widget finds the class record and
 * Params turns a signature into one line of text, so expectations can be written as plain strings.
 */
using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>What a state tells of its registrations: the reference and the editor definitions are written from it.</summary>
public sealed class DescribeTests
{
    /// <summary>
    /// Single throws on a missing name and on a doubled one, so a class reported twice fails as
    /// well.
    /// </summary>
    private static LuaClassRecord Widget(LuaFixture f) => f.State.DescribeClasses().Single(c => c.Name == "Widget");

    /// <summary>
    /// Gives "a:integer, b:integer=10" for Add: the default is appended when there is one, and no
    /// parameters give "".
    /// </summary>
    private static string Params(LuaSignatureRecord s) => string.Join(", ", s.Parameters.Select(p => p.Name + ":" + p.Type + (p.Default is null ? "" : "=" + p.Default)));

    /// <summary>
    /// The receiver and a LuaState parameter are not listed, as Poke's empty list shows. "@" stands
    /// before a full C# type name, "?" marks one that may be null, and a void result is "". The
    /// documentation id names the C# member that the entry forwards to, and is null for lambdas
    /// like Half that compute a value themselves.
    /// </summary>
    [Theory]
    [InlineData("Add", LuaMemberRecordKind.Method, "a:integer, b:integer=10", "integer", "M:Lanternfall.Lua.Tests.Fixtures.Widget.Add(System.Int32,System.Int32)")]
    [InlineData("Refresh", LuaMemberRecordKind.Method, "force:boolean=true", "", "M:Lanternfall.Lua.Tests.Fixtures.Widget.Refresh(System.Boolean)")]
    [InlineData("Half", LuaMemberRecordKind.Function, "v:number", "number", null)]
    [InlineData("Echo", LuaMemberRecordKind.Method, "v:any", "any", null)]
    [InlineData("SetArgs", LuaMemberRecordKind.Method, "...args:any", "any[]", "F:Lanternfall.Lua.Tests.Fixtures.Widget.args")]
    [InlineData("Pair", LuaMemberRecordKind.Method, "name:string, other:@Lanternfall.Lua.Tests.Fixtures.Widget?", "integer", null)]
    [InlineData("Poke", LuaMemberRecordKind.Method, "", "", "M:Lanternfall.Lua.Tests.Fixtures.WidgetBinding.Poke(Lanternfall.Lua.Tests.Fixtures.Widget,Lanternfall.Lua.LuaState)")]
    [InlineData("Make", LuaMemberRecordKind.Function, "", "@Lanternfall.Lua.Tests.Fixtures.Gadget", "M:Lanternfall.Lua.Tests.Fixtures.Gadget.#ctor")]
    [InlineData("New", LuaMemberRecordKind.Constructor, "", "@Lanternfall.Lua.Tests.Fixtures.Widget", "M:Lanternfall.Lua.Tests.Fixtures.Widget.#ctor")]
    public void TypedEntriesTellTheirParametersResultAndMember(string name, LuaMemberRecordKind kind, string parameters, string result, string? documentation)
    {
        using var f = new LuaFixture();
        var m = Widget(f).Members.Single(m => m.Name == name);
        Assert.Equal(kind, m.Kind);
        var s = Assert.Single(m.Signatures);
        Assert.True(s.Typed);
        Assert.Equal(parameters, Params(s));
        Assert.Equal(result, s.Result);
        Assert.Equal(documentation, s.DocumentationId);
    }

    [Fact]
    public void OverloadsFieldsConstantsAndHandWrittenMembersAreTold()
    {
        using var f = new LuaFixture();
        var w = Widget(f);
        var overload = w.Members.Single(m => m.Name == "Overload");
        // Both overloads share one member record, with the signatures in the order of
        // registration.
        Assert.Equal(["v:number", "name:string, v:number"], overload.Signatures.Select(Params));
        Assert.All(overload.Signatures, s => Assert.Equal("string", s.Result));

        var name = w.Members.Single(m => m.Name == "name");
        // A field's first signature is its getter; the setter is kept apart and takes the new
        // value as "v".
        Assert.Equal((LuaMemberRecordKind.Field, true, "string"), (name.Kind, name.Writable, name.Signatures[0].Result));
        Assert.Equal("v:string", Params(name.Setter!));
        // Registered with a getter alone, so Lua may not write it.
        var size = w.Members.Single(m => m.Name == "size");
        Assert.Equal((LuaMemberRecordKind.Field, false), (size.Kind, size.Writable));
        var last = w.Members.Single(m => m.Name == "lastClicked");
        Assert.Equal((LuaMemberRecordKind.StaticField, true, "F:Lanternfall.Lua.Tests.Fixtures.Widget.lastClicked"), (last.Kind, last.Writable, last.Signatures[0].DocumentationId));
        Assert.Equal("v:@Lanternfall.Lua.Tests.Fixtures.Widget?", Params(last.Setter!));

        var hand = w.Members.Single(m => m.Name == "CallBack");
        var hs = Assert.Single(hand.Signatures);
        Assert.False(hs.Typed);
        // The count given at registration includes the object itself: CallBack takes self and a
        // function, hence 2.
        Assert.Equal((2, 2), (hs.MinArgs, hs.MaxArgs));
        Assert.Equal("M:Lanternfall.Lua.Tests.Fixtures.WidgetBinding.CallBack(Lanternfall.Lua.LuaCall)", hs.DocumentationId);

        Assert.True(w.Members.Single(m => m.Name == "Scale").Fast);
        Assert.False(w.Members.Single(m => m.Name == "PokeClassic").Fast);
        // The integer 32 comes back as a double, and comparing the whole list also shows that no
        // other constant is reported.
        Assert.Equal([new KeyValuePair<string, double>("maxSize", 32)], w.Constants);
        Assert.True(w.HasEquality);
    }

    [Fact]
    public void ClassesTellTheirBaseAndEnumerationsTheirType()
    {
        using var f = new LuaFixture();
        var all = f.State.DescribeClasses();
        // GadgetBinding names no base: the link comes from the C# inheritance, and BaseName is the
        // base's Lua name.
        Assert.Equal("Widget", all.Single(c => c.Name == "Gadget").BaseName);
        var e = all.Single(c => c.Name == "Gadget.Direction");
        Assert.True(e.IsEnumeration);
        Assert.False(e.HasObjects);
        Assert.Equal(typeof(Direction), e.Type);
        Assert.Equal(Enum.GetNames<Direction>(), e.Constants.Select(k => k.Key));
    }
}
