/*
 * Runs the protocol parser over small texts written to a temporary folder and checks the messages,
 * structs, dependency list and failures that result. Single-file cases go through
 * ProtocolFolder.ParseText or the Fails helper; cases with includes build a folder by hand and
 * call Parse on its top file. Tests that touch the disk make their own folder and dispose it, so
 * they share no state. Expected positions are one-based rows and columns of the character at which
 * a problem was noticed, and a failure below an include carries one position per file on the way
 * down.
 */
using Protocol;

namespace Lanternfall.Protocol.Tests;

public class ProtocolParserTests
{
    /// <summary>
    /// Writes the text to a one-file folder, parses it and hands back the failure for inspection.
    /// Assert.Throws accepts the exact type alone, so a plain ProtocolException or IO error would
    /// fail the test instead of being returned.
    /// </summary>
    private static ProtocolFileException Fails(string text, string name = "t")
    {
        using var folder = new ProtocolFolder((name + ".prot", text));
        return Assert.Throws<ProtocolFileException>(() => folder.Parse(name));
    }

    /// <summary>
    /// The position is that of the character which completed the offending word, not of the word's
    /// start. In the first case the missing semicolon is noticed at the second int, which the space
    /// after it completes: tab 1, int 2 to 4, space 5, hence (3,5). In "int x =-1;" the tokenizer
    /// joins =- into one operator, completed by the 1 in column 20, so no default is recognised. A
    /// struct must be fully declared before a field uses it, which rules out self-reference and
    /// later declarations; type keywords are case-sensitive, so Int is looked up as a struct.
    /// </summary>
    [Theory]
    [InlineData("struct A {\n\tint x\n\tint y;\n}", "t.prot =>(3,5) \nprotocol t语法错误 ： VarState.Name\n")]
    [InlineData("message Move {\n\tint x;\n}", "t.prot =>(2,5) \nprotocol t语法错误 ： MessageState.ID\n")]
    [InlineData("struct A { int[x] y; }", "t.prot =>(1,17) \nprotocol t语法错误 ： VarState.Array_Left\n")]
    [InlineData("struct A { int[][] xs; }", "t.prot =>(1,18) \nprotocol t语法错误 ： VarState.Name\n")]
    [InlineData("struct A { int x = 1 2; }", "t.prot =>(1,23) \nprotocol t语法错误 ： VarState.End\n")]
    [InlineData("struct A { int x =-1; }", "t.prot =>(1,20) \nprotocol t语法错误 ： VarState.Name\n")]
    [InlineData("include a b;", "t.prot =>(1,12) \nprotocol t语法错误 ： IncludeState.Name\n")]
    [InlineData("struct A B { }", "t.prot =>(1,11) \nprotocol t语法错误 ： StructState.Name\n")]
    [InlineData("struct A { B b; }", "t.prot =>(1,15) \n结构B未定义\n")]
    [InlineData("struct A { A self; }", "t.prot =>(1,18) \n结构A未定义\n")]
    [InlineData("struct A { B b; }\nstruct B { }", "t.prot =>(1,15) \n结构B未定义\n")]
    [InlineData("message request Hit 7 { Missing[] all; }", "t.prot =>(1,38) \n结构Missing未定义\n")]
    [InlineData("struct A { Int x; }", "t.prot =>(1,17) \n结构Int未定义\n")]
    public void BadGrammarFailsWithFilePositionAndMessage(string text, string expected) =>
        Assert.Equal(expected, Fails(text).Message);

    /// <summary>
    /// Defaults and ids end up as bare Lua text, so reserved words such as end and for, malformed
    /// numbers and text with spaces or quotes have to be refused while a position is still known.
    /// For "bytes x = "a b"" the column is 26, the closing quote that completes the string word;
    /// for end it is 23, the semicolon after it.
    /// </summary>
    [Theory]
    [InlineData("struct A { int x = end; }", "t.prot =>(1,23) \nthe default of x must be a number, a name, true, false or nil: end\n")]
    [InlineData("struct A { int x = [; }", "t.prot =>(1,20) \nthe default of x must be a number, a name, true, false or nil: [\n")]
    [InlineData("struct A { int x = 1.2.3; }", "t.prot =>(1,25) \nthe default of x must be a number, a name, true, false or nil: 1.2.3\n")]
    [InlineData("struct A { bytes x = \"a b\"; }", "t.prot =>(1,26) \nthe default of x must be a number, a name, true, false or nil: a b\n")]
    [InlineData("message M +1 { }", "t.prot =>(1,14) \nthe id of message M must be a number or a name: +1\n")]
    [InlineData("message M \"x'\" { }", "t.prot =>(1,16) \nthe id of message M must be a number or a name: x'\n")]
    [InlineData("message M for { }", "t.prot =>(1,15) \nthe id of message M must be a number or a name: for\n")]
    public void DefaultsAndIdsThatWouldNotLoadAsLuaFailWithTheirPosition(string text, string expected) =>
        Assert.Equal(expected, Fails(text).Message);

    /// <summary>
    /// The name given to parse may carry a directory and a foreign extension; the file read is
    /// still login.prot in the folder. Row 3 is " string b;", where the space in column 8 completes
    /// the word string while a semicolon is still due from row 2.
    /// </summary>
    [Fact]
    public void SyntaxErrorNamesTheFileAsPassedButTheWrapUsesItsBaseName()
    {
        using var folder = new ProtocolFolder(("login.prot", "message request Login 1 {\n string a\n string b;\n}"));
        var e = Assert.Throws<ProtocolFileException>(() => folder.Parse("some/dir/login.txt"));
        Assert.Equal("login.prot =>(3,8) \nprotocol some/dir/login.txt语法错误 ： VarState.Name\n", e.Message);
        Assert.Equal(("login.prot", 3, 8), (e.File, e.Row, e.Col));
        // RootMessage is the innermost message without the position prefix and without the closing
        // line break that Message has.
        Assert.Equal("protocol some/dir/login.txt语法错误 ： VarState.Name", e.RootMessage);
    }

    /// <summary>
    /// Marks may come in either order. Repeating one is accepted and just sets the same flag again,
    /// and a message with no mark at all is still kept, with both flags false.
    /// </summary>
    [Theory]
    [InlineData("message request response Move 1002 {}", true, true)]
    [InlineData("message response request Move 1002 {}", true, true)]
    [InlineData("message request request Move 1002 {}", true, false)]
    [InlineData("message response Move 1002 {}", false, true)]
    [InlineData("message Move 1002 {}", false, false)]
    public void MessageMarksSetTheFlags(string text, bool request, bool response)
    {
        var msg = Assert.Single(ProtocolFolder.ParseText(text).msgs);
        Assert.Equal(("Move", "1002", request, response), (msg.name, msg.id, msg.isRequest, msg.isResponse));
    }

    /// <summary>
    /// Words that open no declaration are skipped, and a message or struct is listed only once its
    /// closing brace has been read. The last case also shows that an include is not looked up
    /// before its semicolon: there is no common.prot in the folder, so a lookup would throw.
    /// </summary>
    [Theory]
    [InlineData("mesage A 1 { int x; }")]
    [InlineData("int x; ; } { A")]
    [InlineData("struct A { int x;")]
    [InlineData("message request A 1 { int x; int y")]
    [InlineData("include common")]
    public void StrayOrUnfinishedDeclarationsVanishWithoutError(string text)
    {
        var p = ProtocolFolder.ParseText(text);
        Assert.Empty(p.msgs);
        Assert.Empty(p.structs);
    }

    /// <summary>
    /// Covers one field per type keyword plus the awkward ones: a field named message, a string
    /// default with and without quotes, a negative number and a bare name as a default. Fields
    /// without a default get the zero value of their type, and bytes, structs and arrays show {}.
    /// </summary>
    [Fact]
    public void FieldsGetTheirTypesNamesAndDefaults()
    {
        var p = ProtocolFolder.ParseText("""
            struct P { int x; }
            message request M 5 {
                bool b; byte y; short s; int i; long l; float f; double d;
                string s1 = "abc"; string s2 = abc; bytes raw;
                P p; int[] xs; P[] ps; int message;
                int neg = -1; int sym = abc;
            }
            """);
        var vars = Assert.Single(p.msgs).vars;
        Assert.Equal(
            ["Bool b false", "Byte y 0", "Short s 0", "Int i 0", "Long l 0", "Float f 0", "Double d 0",
             "String s1 abc", "String s2 abc", "Bytes raw {}", "Object p {}", "Array xs {}", "Array ps {}",
             "Int message 0", "Int neg -1", "Int sym abc"],
            vars.Select(v => $"{v.GetType().Name} {v.name} {v.value}"));
        // Index 11 is xs, 10 is p and 12 is ps. The global:: prefix is needed because inside
        // Lanternfall.Protocol.Tests a plain Protocol binds to the namespace Lanternfall.Protocol.
        Assert.IsType<Int>(((global::Protocol.Array)vars[11]).var);
        // The field refers to the very Struct instance held in structs, not to an equal one.
        Assert.Same(p.structs["P"], ((global::Protocol.Object)vars[10]).stru);
        var element = Assert.IsType<global::Protocol.Object>(((global::Protocol.Array)vars[12]).var);
        // The element of an array is a Var of its own but has no name in the protocol text, so its
        // name is empty rather than ps.
        Assert.Equal(string.Empty, element.name);
    }

    /// <summary>
    /// innerType is the suffix of the buffer calls, so Short leads to WriteShort and ReadShort. The
    /// suffix is not always the class name: bool is class Bool but gives Boolean. The keyword bytes
    /// is not listed here, since Samples shows it written as a counted loop of WriteByte instead of
    /// one call.
    /// </summary>
    [Theory]
    [InlineData("bool", "Boolean")]
    [InlineData("byte", "Byte")]
    [InlineData("short", "Short")]
    [InlineData("int", "Int")]
    [InlineData("long", "Long")]
    [InlineData("float", "Float")]
    [InlineData("double", "Double")]
    [InlineData("string", "String")]
    public void FromStringGivesTheBufferCallOfEachScalarKeyword(string keyword, string innerType)
    {
        var structs = new OrderedDictionary<string, Struct> { [keyword] = new Struct { name = keyword } };
        var v = Var.fromString(structs, keyword, false);
        Assert.Equal(innerType, v.innerType);
        Assert.IsNotType<global::Protocol.Object>(v); // a keyword wins over a struct of that name
    }

    /// <summary>
    /// The second declaration is read to its end and then dropped without an error. This differs
    /// from a struct that arrives through two includes, which fails.
    /// </summary>
    [Fact]
    public void AStructDeclaredTwiceInOneFileKeepsTheFirst()
    {
        var p = ProtocolFolder.ParseText("struct A { int x; } struct A { int y; int z; }");
        Assert.Equal("x", Assert.Single(Assert.Single(p.structs).Value.vars).name);
    }

    /// <summary>
    /// The local Item has a different field from the included one, so the name of the surviving
    /// field tells which declaration won. Own.i then refers to the included Item.
    /// </summary>
    [Fact]
    public void AStructDeclaredAfterAnIncludeOfTheSameNameKeepsTheIncludedOne()
    {
        using var folder = new ProtocolFolder(
            ("common.prot", "struct Item { int id; }"),
            ("shop.prot", "include common; struct Item { short other; } struct Own { Item i; }"));
        var p = folder.Parse("shop");
        // Compared as a sequence: included structs are entered before those the file declares
        // itself.
        Assert.Equal(["Item", "Own"], p.structs.Keys);
        // Structs taken from an include are marked not exportable, while the file's own take the
        // flag passed to Parse, true by default.
        Assert.False(p.structs["Item"].exportable);
        Assert.Equal("id", p.structs["Item"].vars[0].name);
        Assert.True(p.structs["Own"].exportable);
    }

    /// <summary>
    /// Directory and extension in an include are ignored, whether written with slashes or
    /// backslashes: sub/common.prot and a path ending in common.txt both lead to common.prot
    /// directly in the folder.
    /// </summary>
    [Theory]
    [InlineData("include common;")]
    [InlineData("include \"sub/common.prot\";")]
    [InlineData("include \"..\\\\..\\\\common.txt\";")]
    public void IncludesAreLookedUpByBaseNameInTheProtocolFolder(string include)
    {
        using var folder = new ProtocolFolder(
            ("common.prot", "struct Item { int id; } message request Ping 1 {}"),
            ("shop.prot", include + "\nmessage request Buy 2 { Item item; }"));
        var deps = new List<string>();
        var p = folder.Parse("shop", deps);
        // The list receives base names without extension, with the included file ahead of the one
        // that includes it.
        Assert.Equal(["common", "shop"], deps);
        Assert.Equal("Buy", Assert.Single(p.msgs).name); // messages of included files are not taken over
        Assert.Equal(["Item"], p.structs.Keys);
    }

    /// <summary>
    /// A name is added when its file is finished, so whatever it includes comes first. T also uses
    /// B, which top.prot reaches only through a.prot: structs pass on through several levels of
    /// includes.
    /// </summary>
    [Fact]
    public void DependenciesListIncludedFilesFirstEachOnce()
    {
        using var folder = new ProtocolFolder(
            ("b.prot", "struct B { int x; }"),
            ("a.prot", "include b; struct A { B b; }"),
            ("top.prot", "include a; struct T { A a; B b; }"));
        // A name already on the list keeps its place and is not added again, so a stays in front
        // of b. The file a.prot is read all the same, as T could not find struct A otherwise.
        var deps = new List<string> { "a" };
        folder.Parse("top", deps);
        Assert.Equal(["a", "b", "top"], deps);

        // From an empty list the order is purely that of completion: b, then a, then top. Passing
        // top.prot instead of top still lists the base name.
        deps.Clear();
        folder.Parse("top.prot", deps);
        Assert.Equal(["b", "a", "top"], deps);
    }

    /// <summary>
    /// Each level puts its own file and position in front and a line break behind, so three files
    /// give three prefixes and three closing breaks. The outer positions are those of the include's
    /// semicolon, for example column 12 in "include mid;", and the innermost is (3,7), where the
    /// word short was completed.
    /// </summary>
    [Fact]
    public void AFailureInAnIncludedFileIsWrappedOncePerLevel()
    {
        using var folder = new ProtocolFolder(
            ("common.prot", "struct Item {\n\tint id\n\tshort count;\n}"),
            ("mid.prot", "// middle\ninclude common;"),
            ("shop.prot", "include mid;"));
        var e = Assert.Throws<ProtocolFileException>(() => folder.Parse("shop"));
        Assert.Equal(
            "shop.prot =>(1,12) \nmid.prot =>(2,15) \ncommon.prot =>(3,7) \nprotocol common语法错误 ： VarState.Name\n\n\n",
            e.Message);
        Assert.Equal("protocol common语法错误 ： VarState.Name", e.RootMessage);
    }

    [Fact]
    public void ALongChainOfIncludesIsReadWithoutNestingCalls()
    {
        // Each file includes the next; the last one declares the struct the first one uses. On a thread with
        // a small stack, a parse that nested a call per include would overflow long before the end.
        const int depth = 3000;
        using var folder = new ProtocolFolder();
        for (var k = 0; k < depth; k++)
        {
            folder.Write($"f{k}.prot", $"include f{k + 1};\nstruct S{k} {{ S{k + 1} next; }}");
        }

        folder.Write($"f{depth}.prot", $"struct S{depth} {{ int x; }}");
        var deps = new List<string>();
        ProtocolParser? parser = null;
        Exception? failure = null;
        // The parse runs on a thread of its own because the stack size, 256 KB here, can only be
        // chosen when a thread is created. An exception that left the thread would end the
        // process, so it is caught and checked after Join.
        var thread = new Thread(
            () =>
            {
                try
                {
                    parser = folder.Parse("f0", deps);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            },
            256 * 1024);
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        // The deepest file is finished first, so the list runs from f3000 down to f0.
        Assert.Equal(Enumerable.Range(0, depth + 1).Reverse().Select(k => $"f{k}"), deps);
        Assert.Equal(depth + 1, parser!.structs.Count);
        // All 3001 structs are in the table, yet the Lua text begins with S0: structs that came
        // from includes are not written out again.
        Assert.StartsWith("--struct\nfunction protocol.S0()\n\tlocal stru = {}\n\tstru.next = protocol.S1()\n", parser.toLua());

        // A failure at the end of the chain names every include on the way, outermost first.
        folder.Write($"f{depth}.prot", $"struct S{depth} {{ int x }}");
        // Assert.Null has shown that failure is still null here, so what the second run leaves in
        // it can only come from that run.
        thread = new Thread(
            () =>
            {
                try
                {
                    folder.Parse("f0");
                }
                catch (Exception e)
                {
                    failure = e;
                }
            },
            256 * 1024);
        thread.Start();
        thread.Join();
        var error = Assert.IsType<ProtocolFileException>(failure);
        // File, Row and Col describe the outermost level: "include f1;" in f0.prot has its
        // semicolon in column 11. RootMessage, by contrast, speaks of the innermost file.
        Assert.Equal(("f0.prot", 1, 11), (error.File, error.Row, error.Col));
        Assert.Equal("protocol f" + depth + "语法错误 ： VarState.Name", error.RootMessage);
    }

    /// <summary>
    /// Including a file brings in its structs together with those it got from its own includes.
    /// Item therefore arrives twice both when common.prot is named twice and when left.prot and
    /// right.prot each pass it on. The failure is placed at the second include, (2,15), because the
    /// first one was still fine.
    /// </summary>
    [Fact]
    public void AStructReachingAFileTwiceThroughIncludesFails()
    {
        using var folder = new ProtocolFolder(
            ("common.prot", "struct Item { int id; }"),
            ("left.prot", "include common;"),
            ("right.prot", "include common;"),
            ("twice.prot", "include common;\ninclude common;"),
            ("diamond.prot", "include left;\ninclude right;"));
        var twice = Assert.Throws<ProtocolFileException>(() => folder.Parse("twice"));
        Assert.Equal((2, 15), (twice.Row, twice.Col));
        Assert.Equal("struct Item is declared twice: it reached this file through more than one include", twice.RootMessage);
        var diamond = Assert.Throws<ProtocolFileException>(() => folder.Parse("diamond"));
        Assert.Equal(twice.RootMessage, diamond.RootMessage);
    }

    /// <summary>
    /// c.prot always leads back to a.prot, so the third case closes a ring of three files. In the
    /// first two cases a.prot includes itself and b.prot and c.prot are not reached.
    /// </summary>
    [Theory]
    [InlineData("a", "include a;", "include cycle: a.prot -> a.prot")]
    [InlineData("a", "include \"x/a.prot\";", "include cycle: a.prot -> a.prot")]
    [InlineData("b", "include c;", "include cycle: a.prot -> b.prot -> c.prot -> a.prot")]
    public void IncludeCyclesFailNamingTheChainOfFiles(string aIncludes, string bText, string expected)
    {
        using var folder = new ProtocolFolder(
            ("a.prot", "struct A { int x; }\ninclude " + aIncludes + ";"),
            ("b.prot", bText),
            ("c.prot", "include a;"));
        var e = Assert.Throws<ProtocolFileException>(() => folder.Parse("a"));
        Assert.Equal(expected, e.RootMessage);
        // "include " takes 8 columns, so the name starts in column 9 and the semicolon stands at 9
        // plus the name's length: 10 for b, and 19 for the quoted x/a.prot, which has 10
        // characters with its quotes.
        Assert.Equal(("a.prot", 2, 9 + aIncludes.Length), (e.File, e.Row, e.Col));
    }

    /// <summary>
    /// The chain starts at the file that comes round again, so top.prot is absent from it. The
    /// position lines still begin with top.prot, since they follow the includes from the outermost
    /// file.
    /// </summary>
    [Fact]
    public void ACycleBelowTheTopFileNamesOnlyTheFilesInTheCycle()
    {
        using var folder = new ProtocolFolder(
            ("top.prot", "include a;"),
            ("a.prot", "include b;"),
            ("b.prot", "include a;"));
        var e = Assert.Throws<ProtocolFileException>(() => folder.Parse("top"));
        Assert.Equal("include cycle: a.prot -> b.prot -> a.prot", e.RootMessage);
        Assert.StartsWith("top.prot =>(1,10) \na.prot =>(1,10) \nb.prot =>(1,10) \ninclude cycle", e.Message);
    }

    /// <summary>
    /// The IO error is wrapped so that it points at the include's semicolon, and it stays available
    /// as InnerException.
    /// </summary>
    [Fact]
    public void AMissingIncludedFileFailsAtTheIncludeStatement()
    {
        using var folder = new ProtocolFolder(("shop.prot", "\n  include nothere;"));
        var e = Assert.Throws<ProtocolFileException>(() => folder.Parse("shop"));
        Assert.Equal((2, 18), (e.Row, e.Col));
        Assert.IsType<FileNotFoundException>(e.InnerException);
        Assert.Contains("nothere.prot", e.Message);
    }

    /// <summary>
    /// No include statement leads to the top file, so there is no position to report and the IO
    /// exception comes through unwrapped.
    /// </summary>
    [Fact]
    public void AMissingTopFileFailsWithTheIoError()
    {
        using var folder = new ProtocolFolder();
        Assert.Throws<FileNotFoundException>(() => folder.Parse("absent"));
    }

    [Fact]
    public void TextWithAByteOrderMarkIsRead()
    {
        using var folder = new ProtocolFolder();
        // Raw bytes are written because File.WriteAllText, which the folder's Write uses, puts no
        // byte order mark in front. Plain concatenation works since Path ends with a separator.
        File.WriteAllBytes(folder.Path + "bom.prot", [0xEF, 0xBB, 0xBF, .. "struct 物品 { int 编号; }"u8.ToArray()]);
        var p = folder.Parse("bom");
        Assert.Equal("编号", p.structs["物品"].vars[0].name);
    }

    /// <summary>
    /// Both kinds of slash separate directories on every platform, and just the last extension
    /// goes: shop.v2.prot keeps its v2. A name that is nothing but an extension gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("shop", "shop")]
    [InlineData("shop.prot", "shop")]
    [InlineData("a/b/shop.prot", "shop")]
    [InlineData("a\\b\\shop.txt", "shop")]
    [InlineData("shop.v2.prot", "shop.v2")]
    [InlineData(".prot", "")]
    public void BaseNameDropsDirectoryAndExtension(string name, string expected) =>
        Assert.Equal(expected, ProtocolParser.BaseName(name));
}
