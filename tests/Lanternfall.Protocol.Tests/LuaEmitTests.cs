/*
 * Checks the Lua source text that toLua() returns, comparing strings without running any Lua. Most
 * tests send a small declaration through Lua(), which parses and emits in one step; those about
 * includes and dependency lists build a ProtocolFolder, since they need several named files.
 * Expected fragments spell out tabs and line feeds, so a change in emitted whitespace fails them
 * as surely as a change in code.
 */
using Protocol;

namespace Lanternfall.Protocol.Tests;

public class LuaEmitTests
{
    private static string Lua(string text) => ProtocolFolder.ParseText(text).toLua();

    [Fact]
    public void ShopCompilesToTheExpectedLuaTextAndListsItsDependencies()
    {
        using var folder = new ProtocolFolder(("common.prot", Samples.Common), ("shop.prot", Samples.Shop));
        var deps = new List<string>();
        var shop = folder.Parse("shop", deps);
        // An included file is listed before the file that includes it, and the parsed file itself
        // comes last, so running the Lua in list order defines common's structs before shop uses
        // them.
        Assert.Equal(["common", "shop"], deps);
        Assert.Equal(Samples.ShopLua, shop.toLua());
        // Splitting gives one piece more than there are line feeds, so this pins the expected
        // sample itself at 83 line feeds.
        Assert.Equal(83, Samples.ShopLua.Split('\n').Length - 1);
        Assert.Equal(Samples.ShopLua, shop.toLua()); // reading the model twice gives the same text
        Assert.Equal(Samples.CommonLua, folder.Parse("common").toLua());
    }

    [Fact]
    public void NothingToEmitGivesAnEmptyText()
    {
        // The file only includes another one: declarations that arrive through an include are not
        // emitted again in the including file's Lua.
        using var folder = new ProtocolFolder(("common.prot", Samples.Common), ("only.prot", "include common;"));
        Assert.Equal(string.Empty, folder.Parse("only").toLua());
        Assert.Equal(string.Empty, folder.Parse("common", exportable: false).toLua());
    }

    [Fact]
    public void AMessageWithoutMarksHasOnlyItsConstructor()
    {
        // Comparing the whole text, not a fragment, also shows that no reader, writer, send or
        // read is emitted. The id is a number in msg.id but a quoted key in reflections.
        Assert.Equal(
            "\n--message\nfunction protocol.Move()\n\tlocal msg = {}\n\tmsg.id = 1002\n\tmsg.x = 0\n\treturn msg\nend\n" +
            "_G.protocol.reflections['1002'] = 'Move'\n\n",
            Lua("message Move 1002 { int x; }"));
    }

    [Fact]
    public void AResponseOnlyMessageHasReadButNoSend()
    {
        var lua = Lua("message response Hit 7 { bool ok; }");
        Assert.Contains("\tmsg.read = function(self, buffer)\n\t\tself.ok = buffer:ReadBoolean()\n\tend\n", lua);
        Assert.DoesNotContain("send", lua);
    }

    /// <summary>
    /// Each row pairs a field with its expected constructor line; null means that parsing must
    /// fail. Strings end up quoted whether or not the source quoted them, other plain defaults are
    /// copied bare, and arrays and structs ignore theirs: "int[] xs = 5" still gives {}.
    /// </summary>
    [Theory]
    [InlineData("int x = abc;", "\tmsg.x = abc\n")]
    [InlineData("string s = abc;", "\tmsg.s = \"abc\"\n")]
    [InlineData("string s = \"a'b\";", "\tmsg.s = \"a'b\"\n")]
    [InlineData("string s;", "\tmsg.s = \"\"\n")]
    [InlineData("int[] xs = 5;", "\tmsg.xs = {}\n")]
    [InlineData("P p = 5;", "\tmsg.p = protocol.P()\n")]
    [InlineData("bytes raw = {1,2};", null)]
    [InlineData("bytes raw = x;", "\tmsg.raw = x\n")]
    [InlineData("bool b = true;", "\tmsg.b = true\n")]
    [InlineData("double d = 1.5;", "\tmsg.d = 1.5\n")]
    public void DefaultsAreCopiedAsLuaSource(string field, string? expected)
    {
        if (expected == null)
        {
            // "{" is a word of its own, so a table default cannot be written: the field fails at "1".
            Assert.Throws<ProtocolFileException>(() => Lua("struct P {} message M 1 { " + field + " }"));
            return;
        }

        Assert.Contains(expected, Lua("struct P {} message M 1 { " + field + " }"));
    }

    [Fact]
    public void LoopVariablesFollowArrayNestingOnly()
    {
        // Within one function: each struct's reader and writer is a function of its own, so its arrays start at i again.
        var lua = Lua("""
            struct Inner { int[] a; int[] b; }
            struct Row { Inner[] cells; bytes raw; }
            message request response M 1 { Row[] rows; bool[] flags; Inner one; bytes[] blobs; }
            """);
        // The two loops follow one another instead of nesting, so both use i. A bytes field is
        // written like an array: its count, then one WriteByte per element.
        Assert.Contains(
            "writers.Row = function(buffer, stru)\n" +
            "\tbuffer:WriteInt(#stru.cells)\n" +
            "\tfor i=1,#stru.cells do\n" +
            "\t\twriters.Inner(buffer, stru.cells[i])\n" +
            "\tend\n" +
            "\tbuffer:WriteInt(#stru.raw)\n" +
            "\tfor i=1,#stru.raw do\n" +
            "\t\tbuffer:WriteByte(stru.raw[i])\n" +
            "\tend\n" +
            "end\n",
            lua);
        // Going through rows calls writers.Row, so the loops inside Row add no depth here. Only
        // blobs, an array of bytes, nests two loops in one function, and its inner loop takes i1
        // so that i still selects the blob.
        Assert.Contains(
            "\t\tbuffer:WriteInt(#self.rows)\n" +
            "\t\tfor i=1,#self.rows do\n" +
            "\t\t\twriters.Row(buffer, self.rows[i])\n" +
            "\t\tend\n" +
            "\t\tbuffer:WriteInt(#self.flags)\n" +
            "\t\tfor i=1,#self.flags do\n" +
            "\t\t\tbuffer:WriteBoolean(self.flags[i])\n" +
            "\t\tend\n" +
            "\t\twriters.Inner(buffer, self.one)\n" +
            "\t\tbuffer:WriteInt(#self.blobs)\n" +
            "\t\tfor i=1,#self.blobs do\n" +
            "\t\t\tbuffer:WriteInt(#self.blobs[i])\n" +
            "\t\t\tfor i1=1,#self.blobs[i] do\n" +
            "\t\t\t\tbuffer:WriteByte(self.blobs[i][i1])\n" +
            "\t\t\tend\n" +
            "\t\tend\n",
            lua);
        // A reader fills the table it is handed, so the empty cell must be stored before
        // readers.Inner runs. Lua evaluates the loop limit once, so the count is read from the
        // buffer a single time.
        Assert.Contains(
            "readers.Row = function(buffer, stru)\n" +
            "\tstru.cells = {}\n" +
            "\tfor i=1,buffer:ReadInt() do\n" +
            "\t\tstru.cells[i] = {}\n" +
            "\t\treaders.Inner(buffer, stru.cells[i])\n" +
            "\tend\n",
            lua);
        Assert.Contains("\t\t\tself.flags[i] = buffer:ReadBoolean()\n", lua);
        Assert.Contains("\t\t\t\tself.blobs[i][i1] = buffer:ReadByte()\n", lua);
    }

    [Fact]
    public void ANonNumericIdIsWrittenUnchanged()
    {
        // In msg.id the word stays bare, so Lua looks it up as a variable when the constructor
        // runs, while the reflections key is its literal text.
        var lua = Lua("message M LOGIN_ID {}");
        Assert.Contains("\tmsg.id = LOGIN_ID\n", lua);
        Assert.Contains("_G.protocol.reflections['LOGIN_ID'] = 'M'\n", lua);
    }

    [Fact]
    public void AStructAndAMessageOfOneNameAreBothDefinedMessageLast()
    {
        // The message is declared first here, so finding the struct first proves that output order
        // does not follow the source. Both assign protocol.Same, and in Lua the later assignment,
        // the message, wins.
        var lua = Lua("message request Same 3 { int x; } struct Same { int y; }");
        var structAt = lua.IndexOf("--struct\nfunction protocol.Same()", StringComparison.Ordinal);
        var messageAt = lua.IndexOf("--message\nfunction protocol.Same()", StringComparison.Ordinal);
        Assert.True(structAt >= 0 && messageAt > structAt);
    }

    [Fact]
    public void StructsAreEmittedInDeclarationOrderMessagesInClosingOrder()
    {
        // The names run backwards through the alphabet, so output sorted by name would fail.
        var lua = Lua("struct B {} struct A {} message Z 1 {} message Y 2 {}");
        var order = new[] { "protocol.B()", "protocol.A()", "protocol.Z()", "protocol.Y()" }
            .Select(s => lua.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.Equal(order.Order(), order);
        // IndexOf gives -1 for a missing name, and a leading -1 would still count as sorted, so
        // the order check alone is not enough.
        Assert.DoesNotContain(-1, order);
    }
}
