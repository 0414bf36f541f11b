/*
 * Checks how the tokenizer cuts text into typed words and which row and column it gives them.
 * Words and WordsAt turn a parse into one line of text, so that a table of inputs can be compared
 * with expected strings. A word is emitted by the character that completes it, and the expected
 * positions and the words missing at the end of a text both follow from that. Small subclasses
 * hook into onWord and templates to compare positions with a full rescan and to provoke an
 * overflow.
 */
using CsCheck;
using Protocol;

namespace Lanternfall.Protocol.Tests;

public class SyntaxParserTests
{
    /// <summary>Words as "Type:value", joined by " | ".</summary>
    private static string Words(string text) =>
        string.Join(" | ", new SyntaxParser().parse(text).Select(w => $"{w.type}:{w.value}"));

    /// <summary>Words as "Type:value@row,col", joined by " | ".</summary>
    private static string WordsAt(string text) =>
        string.Join(" | ", new SyntaxParser().parse(text, true).Select(w => $"{w.type}:{w.value}@{w.row},{w.col}"));

    [Theory]
    [InlineData("x = -1;", "Name:x | Operator:= | Number:-1 | Special:;")]
    [InlineData("x =-1;", "Name:x | Operator:=- | Number:1 | Special:;")]
    [InlineData("+5 ", "Number:+5")]
    [InlineData("- ", "Number:-")]
    [InlineData("5-3 ", "Number:5 | Number:-3")]
    [InlineData("1.2.3 ", "Number:1.2.3")]
    [InlineData(".5 ", "Special:. | Number:5")]
    [InlineData("1a ", "Number:1 | Name:a")]
    [InlineData("١٢٣ ", "Number:١٢٣")]
    [InlineData("\"a b\"", "String:a b")]
    [InlineData("\"a\nb\"", "String:a\nb")]
    [InlineData("\"\"", "String:")]
    [InlineData("\"a//b /*\"", "String:a//b /*")]
    [InlineData("a/b ", "Name:a | Operator:/ | Name:b")]
    [InlineData("a/=b ", "Name:a | Operator:/= | Name:b")]
    [InlineData("a/\nb ", "Name:a | Operator:/ | Name:b")]
    [InlineData("<= && ", "Operator:<= | Operator:&&")]
    [InlineData("a=//c\nb ", "Name:a | Operator:=// | Name:c | Name:b")]
    [InlineData("/* x */y ", "Name:y")]
    [InlineData("/*/y ", "Name:y")]
    [InlineData("/* a * / b */y ", "Name:y")]
    [InlineData("// x\ny ", "Name:y")]
    [InlineData("a// x\r\nb ", "Name:a | Name:b")]
    [InlineData("a /* never closed\nint x;", "Name:a")]
    [InlineData("struct A", "Name:struct")]
    [InlineData("a /", "Name:a")]
    [InlineData("\"unterminated", "")]
    [InlineData("[]{};", "Special:[ | Special:] | Special:{ | Special:} | Special:;")]
    [InlineData("\\", "Special:\\")]
    [InlineData("a.b:c,(d) ", "Name:a | Special:. | Name:b | Special:: | Name:c | Special:, | Special:( | Name:d | Special:)")]
    [InlineData("_a1 名字2 ", "Name:_a1 | Name:名字2")]
    [InlineData("#$%? a ", "Name:a")]
    [InlineData("a#b%c ", "Name:a | Name:b | Name:c")]
    [InlineData("int x;", "Name:int | Name:x | Special:;")]
    [InlineData("", "")]
    public void CutsTextIntoWords(string text, string expected) => Assert.Equal(expected, Words(text));

    /// <summary>
    /// In "int x;" the semicolon in column 6 both completes x and is a word itself, so the two
    /// share a position. A string is completed by its closing quote, on the row where that quote
    /// stands. A carriage return takes up a column, and a Chinese character counts as one.
    /// </summary>
    [Theory]
    [InlineData("int x;", "Name:int@1,4 | Name:x@1,6 | Special:;@1,6")]
    [InlineData("a\r\nb ", "Name:a@1,2 | Name:b@2,2")]
    [InlineData("\"ab\" ", "String:ab@1,4")]
    [InlineData("\"a\nbc\";", "String:a\nbc@2,3 | Special:;@2,4")]
    [InlineData("a\n\n\tb;", "Name:a@1,2 | Name:b@3,3 | Special:;@3,3")]
    [InlineData("/* 1\n2\n*/ x=-1;", "Name:x@3,5 | Operator:=-@3,7 | Number:1@3,8 | Special:;@3,8")]
    [InlineData("名字 ", "Name:名字@1,3")]
    public void WordsCarryLineAndColumnOfTheCharacterThatEmittedThem(string text, string expected) =>
        Assert.Equal(expected, WordsAt(text));

    [Fact]
    public void WithoutPositionsEveryWordHasRowAndColumnZero()
    {
        var words = new SyntaxParser().parse("a\nb \"c\" 1 + ;");
        Assert.Equal(6, words.Count);
        Assert.All(words, w => Assert.Equal((0, 0), (w.row, w.col)));
    }

    [Fact]
    public void PositionOfIndexIsCountedFromTheStart()
    {
        // Index 7 is one past the last character and is still a valid question. The line feed at
        // index 3 belongs to the row it ends, (1,4), and the next index starts row 2.
        var p = new SyntaxParser { s = "ab\r\ncd\n" };
        var expected = new[] { (1, 1), (1, 2), (1, 3), (1, 4), (2, 1), (2, 2), (2, 3), (3, 1) };
        for (var k = expected.Length - 1; k >= 0; k--)
        {
            // Asked backwards on purpose: the answer must not depend on the order of the questions.
            p.i = k;
            Assert.Equal(expected[k], p.position);
        }
    }

    /// <summary>Records, for every word, the position a scan from the start of the text gives.</summary>
    private sealed class RescanningParser : SyntaxParser
    {
        public readonly List<(int Row, int Col)> Rescanned = new();

        /// <summary>
        /// Runs at the moment a word is emitted, when i is still the index of the character that
        /// emitted it. The count restarts at the beginning of the text for each word, which is slow
        /// but depends on no remembered position; the base call lets the word take its normal
        /// course.
        /// </summary>
        public override void onWord(Word w)
        {
            int row = 1, col = 1;
            for (var k = 0; k < i; k++)
            {
                if (s[k] == '\n')
                {
                    row++;
                    col = 1;
                }
                else
                {
                    col++;
                }
            }

            Rescanned.Add((row, col));
            base.onWord(w);
        }
    }

    [Fact]
    public void IncrementalPositionsEqualTheRescanOfEveryWord()
    {
        // The pieces include line breaks, quotes and comment marks, so random joins of up to 80 of
        // them produce strings and comments that run over several rows, where a running position
        // could drift.
        var alphabet = Gen.OneOfConst("a", "b1", " ", "\n", "\r", "\t", "\"", "/", "*", "-", "=", ";", "[", "7", ".", "#", "字");
        alphabet.Array[0, 80].Select(parts => string.Concat(parts)).Sample(text =>
        {
            var p = new RescanningParser();
            var words = p.parse(text, true);
            Assert.Equal(p.Rescanned, words.Select(w => (w.row, w.col)));
        }, iter: 3000);
    }

    /// <summary>A tokenizer with an extra state that never uses a character.</summary>
    private sealed class StuckParser : SyntaxParser
    {
        /// <summary>
        /// Put in front of the other templates so that Stuck is asked about ! first. Inserting
        /// directly bypasses registerTemplate, so mc has to be set here.
        /// </summary>
        public StuckParser() => templates.Insert(0, new Stuck { mc = this });

        private sealed class Stuck : State
        {
            public override bool fetch(char input) => input == '!';

            public override bool get(char input) => false;

            protected override State createDefault() => new Stuck();
        }
    }

    /// <summary>
    /// The message names SyntaxParser although the running object is a StuckParser, so callers see
    /// the same text whichever subclass they use.
    /// </summary>
    [Fact]
    public void AnOverflowNamesTheTokenizerEvenFromASubclass()
    {
        var e = Assert.Throws<ProtocolException>(() => new StuckParser().parse("a !"));
        Assert.Equal("状态机溢出：SyntaxParser", e.Message);
    }

    /// <summary>
    /// The unfinished word abc stays open after the first call and def is added to it. Unrelated
    /// texts therefore each need a new instance.
    /// </summary>
    [Fact]
    public void ASecondParseOnTheSameInstanceGoesOnFromWhereTheFirstEnded()
    {
        var p = new SyntaxParser();
        Assert.Empty(p.parse("abc"));
        Assert.Equal("Name:abcdef", string.Join(" | ", p.parse("def ").Select(w => $"{w.type}:{w.value}")));
    }
}
