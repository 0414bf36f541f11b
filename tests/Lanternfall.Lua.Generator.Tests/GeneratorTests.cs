namespace Lanternfall.Lua.Generator.Tests;

public sealed class GeneratorTests
{
    [Theory]
    [InlineData(""".Method("Take", static (Thing t, DateTime when) => t.N)""", "Parameter when of type System.DateTime cannot be read from Lua by a typed entry")]
    [InlineData(""".Method("Give", static (Thing t) => DateTime.Now)""", "A result of type System.DateTime cannot be given to Lua by a typed entry")]
    [InlineData(""".Method("Late", static (Thing t, int a = 1, int b) => a + b)""", "Parameter b without a default follows one with a default.")]
    [InlineData(""".Function("Many", static (params int[] xs) => xs.Length)""", "A gathered parameter of a typed Lua entry is params object?[] or params string[]")]
    public void AnEntryTheGeneratorCannotTranslateIsACompileErrorThatSaysWhy(string entry, string message)
    {
        var run = GeneratorRun.Of(entry);

        var d = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal("LFLUA001", d.Id);
        Assert.Contains(message, d.GetMessage());
        Assert.Equal("ThingBinding.cs", d.Location.GetLineSpan().Path);
    }

    [Theory]
    // Trailing defaults widen the accepted count; the object of a method counts as the first argument.
    [InlineData(""".Method("Add", static (Thing t, int a, int b = 2, string c = "x") => a + b)""", 2, 4)]
    [InlineData(""".Function("Make", static (float x = 0.5f, bool y = true) => x)""", 0, 2)]
    [InlineData(""".Function("Pick", static (Vector2? at = null) => at ?? Vector2.One)""", 0, 1)]
    [InlineData(""".Function("All", static (params object?[] xs) => xs.Length)""", 0, int.MaxValue)]
    public void DefaultsAndGatheredArgumentsSetTheCountsAnEntryAccepts(string entry, int min, int max)
    {
        var run = GeneratorRun.Of(entry);

        Assert.Empty(run.CompileErrors);
        var e = Assert.Single(run.Entries);
        Assert.Equal((min, max), (e.Min, e.Max));
    }

    [Fact]
    public void TwoEntriesOfOneNameWithDisjointCountsAreOverloadsByCount()
    {
        var run = GeneratorRun.Of("""
            .Function("Cut", static (Thing t) => t.N)
            .Function("Cut", static (Thing t, int from, int to = 9) => to - from)
            """);

        Assert.Empty(run.CompileErrors);
        Assert.Equal([("Function", 1, 1, "o"), ("Function", 2, 3, null)], run.Entries.Select(e => (e.Kind, e.Min, e.Max, e.Fast)).OrderBy(e => e.Min));
    }

    [Theory]
    // Numbers, booleans, strings and objects can take the FFI fast path (the object of a method is always
    // there, so only the arguments after it are listed); a default, an optional string or a vector rule it out.
    [InlineData(""".Method("Sum", static (Thing t, int a, double b) => a + b)""", "nn")]
    [InlineData(""".Method("Flag", static (Thing t, bool on) => on)""", "b")]
    [InlineData(""".Method("Named", static (Thing t, string name) => name.Length)""", "s")]
    [InlineData(""".Method("Maybe", static (Thing t, string? name) => name)""", null)]
    [InlineData(""".Method("Where", static (Thing t, Vector3 at) => at.X)""", null)]
    [InlineData(""".Method("Later", static (Thing t, int a = 3) => a)""", null)]
    public void TheFastPathIsChosenOnlyWhereEveryArgumentAndTheResultAllowIt(string entry, string? fast)
    {
        var run = GeneratorRun.Of(entry);

        Assert.Empty(run.CompileErrors);
        Assert.Equal(fast, Assert.Single(run.Entries).Fast);
    }

    [Theory]
    // An entry whose lambda is a Func or an Action is called through that very delegate, so registering it
    // converts nothing; defaults and gathered arguments make a delegate type no code can name, which the
    // thunk's own delegate stands in for (made by reflection at registration).
    [InlineData(""".Method("Sum", static (Thing t, int a, double b) => a + b)""", "global::System.Func<")]
    [InlineData(""".Method("Poke", static (Thing t, int a) => { t.N = a; })""", "global::System.Action<")]
    [InlineData(""".Function("Tick", static () => { })""", "global::System.Action")]
    [InlineData(""".Method("Later", static (Thing t, int a = 3) => a)""", "LuaThunk0.Fn")]
    [InlineData(""".Function("All", static (params object?[] xs) => xs.Length)""", "LuaThunk0.Fn")]
    public void AThunkCallsTheEntrysOwnDelegateTypeWhereItHasOne(string entry, string type)
    {
        var run = GeneratorRun.Of(entry);

        Assert.Empty(run.CompileErrors);
        Assert.Contains("file sealed class LuaThunk0(" + type, run.Generated);
        Assert.Contains("LuaGeneratedSupport.As<" + type, run.Generated);
    }

    [Fact]
    public void NilOrBytesArgumentsAndResultsNeedNoHandWrittenThunk()
    {
        var run = GeneratorRun.Of("""
            .Method("Echo", static (Thing t, LuaBytes b) => b.IsNil ? LuaBytes.Nil : new LuaBytes(b.Span))
            """);

        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompileErrors);
        Assert.Contains("c.IsNil(2) ? default : new global::Lanternfall.Lua.LuaBytes(c.CheckByteSpan(2))", run.Generated);
        Assert.Contains("r.IsNil ? c.PushNil() : c.PushBytes(r.Span)", run.Generated);
    }
}
