using Lanternfall.Client.UI;

namespace Lanternfall.Client.Tests.UI;

/// <summary>Markup texts against the parsed text and the spans in closing order.</summary>
public sealed class RichTextParserTests : RichTextFixture
{
    public static TheoryData<string, string, string[]> Markup => new()
    {
        // The worked examples.
        { "Hello <underline=#ff0000>world</underline>!", "Hello world!", ["Underline 6-11 d0 ff0000ff"] },
        { "<outline=2,3,#000>Title</outline>", "Title", ["Outline 0-5 d0 size 2 precision 3 000000ff"] },
        {
            "<gradient=#ffffff,#ff0000><underline=#ffff00>Gold</underline></gradient>", "Gold",
            ["Underline 0-4 d1 ffff00ff", "Gradient 0-4 d0 ffffffff ff0000ff"]
        },
        { "<color=#00ff00>ok</color> <b>x</b>?", "<color=#00ff00>ok</color> <b>x</b>?", [] },
        { "<image=48,32,coin></image> x 5", "<quad size=48 width=1.5 color=#0000 /> x 5", ["Image 0-38 d0 48x32 [coin]"] },

        // A short closing tag as the last characters of the text is still a tag.
        { "<color=#00ff00>ok</color> <b>x</b>", "<color=#00ff00>ok</color> <b>x</b>", [] },
        { "<underline=#fff>a</underline> <i>b</i>", "a <i>b</i>", ["Underline 0-1 d0 ffffffff"] },

        // Nesting: depth counts every open tag, engine tags too; inner spans are listed first.
        { "<outline=1,0,#000><underline=#fff>x</underline></outline>", "x", ["Underline 0-1 d1 ffffffff", "Outline 0-1 d0 size 1 precision 0 000000ff"] },
        { "<b><click>go</click></b>!", "<b>go</b>!", ["Click 3-5 d1"] },
        { "<shadow>a<click>b</click></shadow>", "ab", ["Click 1-2 d1", "Shadow 0-2 d0"] },
        { "<text>plain</text>", "plain", ["Text 0-5 d0"] },

        // Our tags inside engine tags: the engine tags are written once, where the spans point.
        { "<color=#f00>a<underline=#fff>b</underline>c</color>", "<color=#f00>abc</color>", ["Underline 13-14 d1 ffffffff"] },
        { "<color=#f00><b>x</b></color>!", "<color=#f00><b>x</b></color>!", [] },
        { "<size=30>big <strickout=#0f0>old</strickout></size> new", "<size=30>big old</size> new", ["Strickout 13-16 d1 00ff00ff"] },

        // Names are prefixes: <bold> is a b tag, <sizes> a size tag.
        { "<bold>x</b>!", "<bold>x</b>!", [] },
        { "<bad>x</b>!", "<bad>x</b>!", [] },

        // An unknown tag ends the markup; spans closed before it stay.
        { "a<underline=#f00>b</underline><foo>c<underline=#f00>d</underline>", "ab<foo>c<underline=#f00>d</underline>", ["Underline 1-2 d0 ff0000ff"] },

        // A tag without values takes those of the tag handled just before it; the first gets zeros.
        {
            "<outline=2,1,#000>a</outline><outline>b</outline>", "ab",
            ["Outline 0-1 d0 size 2 precision 1 000000ff", "Outline 1-2 d0 size 2 precision 1 000000ff"]
        },
        { "<outline>a</outline>", "a", ["Outline 0-1 d0 size 0 precision 0 00000000"] },
        { "<underline = #f00>a</underline>", "a", ["Underline 0-1 d0 00000000"] },

        // Colours: every written form, and a value without "#".
        { "<underline=#f00>a</underline>", "a", ["Underline 0-1 d0 ff0000ff"] },
        { "<underline=#f008>a</underline>", "a", ["Underline 0-1 d0 ff000088"] },
        { "<underline=#12345678>a</underline>", "a", ["Underline 0-1 d0 12345678"] },
        { "<underline=#A0b0C0>a</underline>", "a", ["Underline 0-1 d0 a0b0c0ff"] },
        { "<underline=ff0000>a</underline>", "a", ["Underline 0-1 d0 000000ff"] },
        { "<gradient=#fff8,#00f>a</gradient>", "a", ["Gradient 0-1 d0 ffffff88 0000ffff"] },

        // Numbers are read by character code, unchecked: wrong values, not errors.
        { "<outline=-2,x,#000>a</outline>", "a", ["Outline 0-1 d0 size -28 precision 72 000000ff"] },
        { "<outline=12,3,#000>a</outline>", "a", ["Outline 0-1 d0 size 12 precision 3 000000ff"] },

        // Image names: several frames, none, and a height of 0.
        { "<image=20,20,coin,gem>x</image>", "<quad size=20 width=1 color=#0000 />x", ["Image 0-37 d0 20x20 [coin,gem]"] },
        { "<image=48,0,coin></image>", "<quad size=48 width=Infinity color=#0000 />", ["Image 0-43 d0 48x0 [coin]"] },
        { "<image>x</image>", "x", ["Image 0-1 d0 0x0 []"] },

        // Indices count 16-bit units: a surrogate pair is two.
        { "😀<underline=#f00>汉😀</underline>!", "😀汉😀!", ["Underline 2-5 d0 ff0000ff"] },
    };

    public static TheoryData<string, string> Failures => new()
    {
        // Closing tags with nothing open or another kind open.
        { "x<underline=#f00>a</underline></outline>", "[Rich text error]" },
        { "<underline=#f00>a</outline>", "[Rich text error]" },
        { "<b>a<underline=#f00>b</b></underline>", "[Rich text error]" },

        // The source ends inside a colour.
        { "x<b>y</b><underline=#f>", "[Rich text error]" },

        // Tags left open: the text without the tags consumed, and no spans.
        { "ab<underline=#f00>cd", "abcd" },
        { "<outline=1,1,#000>a<underline=#f00>b</underline>", "ab" },
        { "<underline=#f00>a<foo>b</underline>", "a<foo>b</underline>" },
        { "a<b>cd", "a<b>cd" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void MarkupGivesItsParsedTextAndSpans(string source, string parsed, string[] spans)
    {
        var rt = Widget(source);
        Assert.True(rt.parseMarkup());
        Assert.Equal(parsed, rt.parsedText);
        Assert.Equal(spans, rt.effects.Select(Describe).ToArray());
        Assert.False(rt.tp.isError());
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void MarkupErrorsLeaveNoSpans(string source, string parsed)
    {
        var rt = Widget(source);
        Assert.True(rt.parseMarkup());
        Assert.Equal(parsed, rt.parsedText);
        Assert.Empty(rt.effects);
        Assert.True(rt.tp.isError());
    }

    [Theory]
    [InlineData("plain text")]
    [InlineData("a < b and c > d")]
    [InlineData("1<2")]
    [InlineData("</b>closing first")]
    [InlineData("<foo>bar</foo>")]
    [InlineData("<underline=#f00")]
    public void TextWithoutATagReadHasNoMarkup(string source)
    {
        var rt = Widget(source);
        rt.doLayout();
        Assert.False(rt.parseMarkup());
        Assert.Equal(source, rt.doLayout());
    }

    [Fact]
    public void TheFullParseAddsAPlainSpanAndOrdersSpansByKindThenDepth()
    {
        var rt = Widget("<strickout=#f00>a<image=8,8,x></image></strickout><outline=1,0,#000><underline=#fff><outline=1,0,#000>b</outline></underline></outline>");
        Assert.True(rt.parse());
        Assert.Equal(
            ["Image", "Outline 0", "Outline 2", "Text", "Underline", "Strickout"],
            rt.effects.Select(e => e.tag is UIRichText.Tags.Outline ? $"Outline {e.deep}" : e.tag.ToString()).ToArray());
        var text = rt.effects.Single(e => e.tag == UIRichText.Tags.Text);
        Assert.Equal((0, rt.parsedText.Length, (byte)0), (text.ia, text.ib, text.deep));
    }

    [Fact]
    public void ParsingTheSameTextAgainReusesTheParsedStringAndTheImageNames()
    {
        var rt = Widget("<image=8,8,coin,gem></image><underline=#f00>x</underline>");
        rt.parse();
        var text = rt.parsedText;
        var names = rt.effects.Single(e => e.tag == UIRichText.Tags.Image).args;
        rt.parse();
        Assert.Same(text, rt.parsedText);
        Assert.Same(names, rt.effects.Single(e => e.tag == UIRichText.Tags.Image).args);

        rt.Value = "<image=8,8,coin,gold></image>";
        rt.parse();
        Assert.Equal(["coin", "gold"], rt.effects.Single(e => e.tag == UIRichText.Tags.Image).args!);
    }

    [Fact]
    public void TheTagTableListsTheNamesInMatchingOrder()
    {
        Assert.Equal(
            ["size", "color", "image", "shadow", "outline", "text", "gradient", "underline", "strickout", "click", "i", "b"],
            UIRichTextParser.patterns.Select(p => p.name).ToArray());
        Assert.Equal(13, (int)UIRichText.Tags._Count);
    }
}
