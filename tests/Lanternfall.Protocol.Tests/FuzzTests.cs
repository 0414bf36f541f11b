/*
 * Feeds random text to the protocol compiler and its tokenizer to show that they finish and fail
 * only in known ways. Piece supplies words for Noise, while Field and Declaration build plausible
 * source that Bent then damages; Text picks one of the two. The first test writes each text to
 * f.prot, parses it, and either matches the error against NamedFailure or runs the emitted Lua.
 * The second gives raw strings straight to the tokenizer.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Protocol;

namespace Lanternfall.Protocol.Tests;

public partial class FuzzTests
{
    // Every failure the compiler may raise on a text, by its innermost message.
    [GeneratedRegex(
        "^(protocol .*语法错误 ： (IncludeState\\.Name|StructState\\.Name|MessageState\\.ID|VarState\\.(Array_Left|Name|End))" +
        "|结构.*未定义" +
        "|struct .* is declared twice: it reached this file through more than one include" +
        "|the default of .* must be a number, a name, true, false or nil: .*" +
        "|the id of message .* must be a number or a name: .*" +
        "|include cycle: .*)$",
        RegexOptions.Singleline)]
    private static partial Regex NamedFailure();

    /// <summary>
    /// Mixes the language's own words and symbols with arbitrary single characters, since
    /// characters alone would rarely form a keyword.
    /// </summary>
    private static readonly Gen<string> Piece = Gen.OneOf(
        Gen.OneOfConst(
            "include", "struct", "message", "request", "response", "{", "}", "[", "]", ";", "=", "-", "/", "*",
            "int", "bool", "string", "bytes", "short", "long", "float", "double", "byte", "A", "B", "g", "f",
            "1", "-7", "2.5", "\"", "\"f\"", "//", "/*", "*/", "\n", " ", "\t", "\r", "#", "字", "\\"),
        Gen.Char.Select(c => c.ToString()));

    private static readonly Gen<string> Noise = Piece.Array[0, 60].Select(parts => string.Join(" ", parts));

    // Mostly well-formed declarations, so that the deeper states are reached, then bent by a few edits.
    private static readonly Gen<string[]> Field =
        Gen.Select(
            Gen.OneOfConst("int", "bool", "string", "bytes", "long", "double", "A", "G", "S", "M"),
            Gen.Bool,
            Gen.OneOfConst("x", "y", "message", "v", "end", "nil", "\"a b\"", "\"'\""),
            Gen.OneOfConst(System.Array.Empty<string>(), ["=", "1"], ["=", "-1"], ["=", "\"abc\""], ["=", "abc"], ["=", "\"a\\q\n\""]),
            (type, array, name, init) => (array ? new[] { type, "[", "]", name } : new[] { type, name }).Concat(init).Append(";").ToArray());

    /// <summary>
    /// The include names are chosen for their outcomes: g and h both bring in A and G, which can
    /// clash with each other or with a local struct, f includes itself and makes a cycle, and
    /// missing has no file in the folder.
    /// </summary>
    private static readonly Gen<string[]> Declaration = Gen.OneOf(
        Gen.Select(Gen.OneOfConst("S", "M", "A", "G", "for", "\"x-y\""), Field.Array[0, 4],
            (name, fields) => new[] { "struct", name, "{" }.Concat(fields.SelectMany(f => f)).Append("}").ToArray()),
        Gen.Select(Gen.OneOfConst(System.Array.Empty<string>(), ["request"], ["response", "request"]), Gen.OneOfConst("M", "N", "end"),
            Gen.OneOfConst("1", "2001", "ID", "\"'\"", "nil"), Field.Array[0, 4],
            (marks, name, id, fields) => new[] { "message" }.Concat(marks).Concat([name, id, "{"])
                .Concat(fields.SelectMany(f => f)).Append("}").ToArray()),
        Gen.OneOfConst("g", "h", "f", "\"x/g.prot\"", "missing").Select(file => new[] { "include", file, ";" }));

    private static readonly Gen<string> Bent =
        Gen.Select(Declaration.Array[1, 6], Gen.Select(Gen.Int[0, 400], Gen.Int[0, 3], Piece).Array[0, 3], (decls, edits) =>
        {
            var words = decls.SelectMany(d => d).ToList();
            foreach (var (at, kind, piece) in edits)
            {
                // Maps at onto 0..Count, where Count means "after the last word", and never
                // divides by zero even if edits empty the list. With 10 words, 400 gives 400 % 11
                // = 4 and 21 gives 10, which only an insert can use; hence the guards on removing
                // and replacing.
                var k = at % (words.Count + 1);
                // Kind 3 matches no case and leaves the words alone, as do a removal or
                // replacement at the end position.
                switch (kind)
                {
                    case 0 when k < words.Count: words.RemoveAt(k); break;
                    case 1: words.Insert(k, piece); break;
                    case 2 when k < words.Count: words[k] = piece; break;
                }
            }

            return string.Join(" ", words);
        });

    private static readonly Gen<string> Text = Gen.OneOf(Noise, Bent);

    [Fact]
    public async Task RandomTextsFinishAndFailOnlyWithTheNamedErrorsAndWhatParsesLoadsInLua()
    {
        using var lua = new LuaJit();
        using var folder = new ProtocolFolder(("g.prot", "struct A { int x; } struct G { A a; }"), ("h.prot", "include g;"));
        // Sample blocks its caller, so it runs in a task that can be awaited with a time limit. It
        // must stay on one thread because the samples share f.prot and one Lua state.
        var work = Task.Run(() => Text.Sample(text =>
        {
            // Replaces the previous sample's f.prot; g.prot and h.prot stay as they were for
            // includes to find.
            folder.Write("f.prot", text);
            ProtocolParser parser;
            try
            {
                parser = folder.Parse("f");
            }
            catch (ProtocolFileException e)
            {
                // Walks down nested ProtocolFileExceptions to the first cause of another type, or
                // to null if there is none.
                var inner = e.InnerException;
                while (inner is ProtocolFileException deeper)
                {
                    inner = deeper.InnerException;
                }

                // A missing include is an expected outcome with no entry in NamedFailure, so it is
                // accepted by its type.
                if (inner is not FileNotFoundException)
                {
                    Assert.Matches(NamedFailure(), e.RootMessage);
                    // IsType wants exactly ProtocolException, so a null cause fails here, as does
                    // an unexpected one such as an index error.
                    Assert.IsType<ProtocolException>(inner);
                }

                return;
            }

            // Whatever parsed must also emit, and the text must load and run in Lua.
            lua.Run("protocol = { reflections = {} }\n" + parser.toLua(), "=f.lua");
        }, iter: 5000, threads: 1));

        // A bound on liveness, not on speed: the run takes well under a second.
        await work.WaitAsync(TimeSpan.FromMinutes(2));
    }

    [Fact]
    public void RandomCharactersNeverMakeTheTokenizerFail()
    {
        Gen.String.Sample(text =>
        {
            var words = new SyntaxParser().parse(text, true);
            // Rows and columns count from 1. A text that yields no words passes, and an exception
            // from parse fails the sample.
            Assert.All(words, w => Assert.True(w.row >= 1 && w.col >= 1));
        }, iter: 5000);
    }
}
