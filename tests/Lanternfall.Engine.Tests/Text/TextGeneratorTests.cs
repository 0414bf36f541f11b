/*
 * Checks TextShaper on its own, without components or a canvas. Run populates a new shaper from a
 * string and the options made by Settings, and the tests then read its Characters, Lines and
 * Vertices. Every UTF-16 unit of the string owns four consecutive vertices, whether it draws or
 * not, so a string index leads straight to its quad. Characters that draw nothing have a quad
 * whose corners coincide, and IsEmpty looks for that. Y grows upwards, so lines further down have
 * smaller values.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.Text;

// An engine run of its own: the default font belongs to the run.
public sealed class TextGeneratorTests : EngineFixture
{
    /// <summary>
    /// The pivot (0, 1) puts the origin at the rectangle's top left corner, so x starts at 0 and
    /// line tops go from 0 into the negative. The default bounds are wide enough that short samples
    /// neither wrap nor get cut off.
    /// </summary>
    private static TextShapeOptions Settings(float width = 1000f, float height = 1000f, int size = 20) => new()
    {
        FontSize = size,
        ShapeBounds = new Vector2(width, height),
        Pivot = new Vector2(0f, 1f),
        TextAlign = TextAlign.TopLeft,
        RichText = true,
        Color = Color.White,
    };

    private static TextShaper Run(string text, TextShapeOptions settings)
    {
        var g = new TextShaper();
        g.Populate(text, settings);
        return g;
    }

    /// <summary>
    /// The corners run from top left to top right, bottom right and bottom left; Width and Height
    /// below rely on this order.
    /// </summary>
    private static ReadOnlySpan<MeshVertex> Quad(TextShaper g, int c) => g.Vertices.Slice(c * 4, 4);

    private static bool IsEmpty(TextShaper g, int c)
    {
        var q = Quad(g, c);
        return q[0].Position == q[1].Position && q[1].Position == q[2].Position && q[2].Position == q[3].Position;
    }

    private static float Width(TextShaper g, int c) => Quad(g, c)[1].Position.X - Quad(g, c)[0].Position.X;

    private static float Height(TextShaper g, int c) => Quad(g, c)[0].Position.Y - Quad(g, c)[3].Position.Y;

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("<color=#ff0000>红色</color> <b>粗</b><i>i</i><size=40>big</size>")]
    [InlineData("a\nb\n\nc")]
    [InlineData("<quad size=48 width=1.5 color=#0000 /> x 5")]
    [InlineData("<b>never closed")]
    [InlineData("smile 😀 end")]
    public void EveryCharacterGetsExactlyFourVerticesInStringOrder(string text)
    {
        var g = Run(text, Settings());
        // Length counts UTF-16 units, so the emoji, a surrogate pair, has two characters and eight
        // vertices.
        Assert.Equal(text.Length * 4, g.VertexCount);
        Assert.Equal(text.Length, g.CharacterCount);
        var lastX = float.MinValue;
        for (var c = 0; c < text.Length; c++)
        {
            // The pen goes back to the left at each line start, so the comparison starts afresh
            // there.
            if (g.Lines.Any(l => l.StartCharIdx == c))
            {
                lastX = float.MinValue;
            }

            // Pens advance left to right along a line.
            Assert.True(g.Characters[c].CursorPos.X >= lastX, $"char {c} goes back");
            lastX = g.Characters[c].CursorPos.X;
        }
    }

    [Fact]
    public void MarkupCharactersAreEmptyQuadsAndTagsSetColour()
    {
        const string text = "<color=#ff000080>ab</color>c";
        var g = Run(text, Settings());
        var a = text.IndexOf('a');
        for (var i = 0; i < a; i++)
        {
            Assert.True(IsEmpty(g, i));
        }

        Assert.False(IsEmpty(g, a));
        Assert.Equal(new Color8(255, 0, 0, 128), Quad(g, a)[0].Color);
        // Starts at a + 2 to skip 'a' and 'b', and stops before the last character, 'c', so that
        // only "</color>" is looked at.
        for (var i = a + 2; i < text.Length - 1; i++)
        {
            Assert.True(IsEmpty(g, i));
        }

        Assert.Equal(new Color8(255, 255, 255, 255), Quad(g, text.Length - 1)[0].Color);

        // The closing tag takes no room: 'c' follows 'b' directly.
        Assert.Equal(g.Characters[a + 1].CursorPos.X + g.Characters[a + 1].CharWidth, g.Characters[text.Length - 1].CursorPos.X, 3);
    }

    /// <summary>
    /// Three or four digits are doubled, so f becomes ff, or 255; a fourth digit or fourth pair is
    /// the alpha, which is 255 when left out.
    /// </summary>
    [Theory]
    [InlineData("#f00", 255, 0, 0, 255)]
    [InlineData("#0000", 0, 0, 0, 0)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("yellow", 255, 255, 0, 255)]
    public void ColourTagValues(string value, byte r, byte g, byte b, byte a)
    {
        var gen = Run($"<color={value}>x</color>", Settings());
        // The index of 'x' is the length of the opening tag, for example 12 for "<color=#f00>".
        var x = $"<color={value}>".Length;
        Assert.Equal(new Color8(r, g, b, a), Quad(gen, x)[0].Color);
    }

    [Fact]
    public void WithoutRichTextTagsShowAsWritten()
    {
        var s = Settings() with { RichText = false };
        var g = Run("<b>x</b>", s);
        Assert.False(IsEmpty(g, 0));
        Assert.False(IsEmpty(g, 1));
    }

    [Fact]
    public void UnknownOrUnmatchedTagsAreText()
    {
        var g = Run("<u>x</b>", Settings());
        Assert.False(IsEmpty(g, 0)); // '<' of an unknown tag draws
        // Index 5 is the slash inside "</b>", so its ink shows that the tag was not swallowed as
        // markup.
        Assert.False(IsEmpty(g, 5)); // '<' of a closing tag with nothing open draws
    }

    // A tag ends at the first ">" and holds no "<": a "<" before it is text, and the tag may start at that "<".
    // 'T' marks characters that take a quad of their own (the quad tag's first character too), 'm' markup,
    // '_' a space, which takes none either way.
    [Theory]
    [InlineData("<<b>x</b>", "Tmmm" + "T" + "mmmm")]
    [InlineData("<quad x=<quad size=10>", "TTTTT_TT" + "Tmmmm_mmmmmmmm")]
    [InlineData("<color=red<b>y", "TTTTTTTTTT" + "mmm" + "T")]
    [InlineData("<<<", "TTT")]
    public void ALessThanSignBeforeTheClosingSignIsTextAndCanStartTheNextTag(string text, string expected)
    {
        var g = Run(text, Settings());
        var seen = new char[text.Length];
        for (var c = 0; c < text.Length; c++)
        {
            // A space has an empty quad in markup and in text alike, so IsEmpty cannot tell them
            // apart and it gets a mark of its own.
            seen[c] = text[c] == ' ' ? '_' : IsEmpty(g, c) ? 'm' : 'T';
        }

        Assert.Equal(expected, new string(seen));
    }

    [Fact]
    public void AMillionLessThanSignsAllDraw()
    {
        // No '>' ever follows, so a search to the end of the text from each '<' would take about
        // 500,000,000,000 steps; the shaper must not look that far every time.
        var text = new string('<', 1_000_000);
        // The rectangle is large so that the last character is still on a visible line and has a
        // quad to check.
        var g = Run(text, Settings(width: 100_000f, height: 100_000f));
        Assert.Equal(text.Length * 4, g.VertexCount);
        Assert.False(IsEmpty(g, 0));
        Assert.False(IsEmpty(g, text.Length - 1));
    }

    [Fact]
    public void BoldIsWiderItalicSlantsSizeScales()
    {
        var plain = Run("H", Settings());
        var bold = Run("<b>H</b>", Settings());
        var italic = Run("<i>H</i>", Settings());
        var big = Run("<size=40>H</size>", Settings());

        // Markup counts in the index: 'H' is at 3 after "<b>" or "<i>" and at 9 after "<size=40>".
        Assert.True(Width(bold, 3) > Width(plain, 0));
        Assert.True(bold.Characters[3].CharWidth > plain.Characters[0].CharWidth);

        var q = Quad(italic, 3);
        Assert.True(q[0].Position.X > q[3].Position.X, "the top of an italic glyph leans right");
        // The slant moves the top edge sideways as a whole, so the quad stays as wide as the
        // upright one.
        Assert.Equal(Width(plain, 0), q[1].Position.X - q[0].Position.X, 3);

        // Size 40 is twice the default 20; the range leaves room because glyphs are rasterised at
        // each size and do not scale exactly.
        Assert.InRange(Height(big, 9) / Height(plain, 0), 1.8f, 2.2f);
        Assert.True(big.Lines[0].Height > plain.Lines[0].Height);
    }

    [Fact]
    public void QuadTagReservesRoomOnItsFirstCharacter()
    {
        const string text = "<quad size=48 width=1.5 color=#0000 />x";
        var g = Run(text, Settings());
        var q = Quad(g, 0);
        // The width attribute is a factor of the size: 48 * 1.5 = 72. The quad keeps its room
        // although its colour is fully transparent.
        Assert.Equal(72f, q[1].Position.X - q[0].Position.X, 3);
        Assert.Equal(48f, q[0].Position.Y - q[3].Position.Y, 3);
        Assert.Equal(new Color8(0, 0, 0, 0), q[0].Color);
        for (var i = 1; i < text.Length - 1; i++)
        {
            Assert.True(IsEmpty(g, i));
        }

        Assert.Equal(q[0].Position.X + 72f, g.Characters[text.Length - 1].CursorPos.X, 3);
        Assert.True(g.Lines[0].Height >= 48);
    }

    [Fact]
    public void LinesStartAfterBreaksAndStepDownByHeightAndSpacing()
    {
        var s = Settings() with { LineSpacing = 1.5f };
        var g = Run("ab\ncd\n\nef", s);
        // The breaks are at 2, 5 and 6, and each belongs to the line it ends, so the empty third
        // line starts at its own break, 6.
        Assert.Equal([0, 3, 6, 7], g.Lines.Select(l => l.StartCharIdx));
        var h = g.Lines[0].Height;
        Assert.All(g.Lines, l => Assert.Equal(h, l.Height));
        Assert.Equal(0f, g.Lines[0].TopY); // pivot at the top-left: the first line's top is the rectangle's
        Assert.Equal(-h * 1.5f, g.Lines[1].TopY, 3);
        // Leading is the part of the step that spacing adds to the height: 1.5h - h = 0.5h.
        Assert.Equal(h * 0.5f, g.Lines[0].Leading, 3);

        // Glyphs of a line lie between its top and one height below.
        var c = Quad(g, 3);
        Assert.InRange(c[0].Position.Y, g.Lines[1].TopY - h, g.Lines[1].TopY + 0.01f);
        Assert.InRange(c[3].Position.Y, g.Lines[1].TopY - h, g.Lines[1].TopY);
    }

    [Fact]
    public void WrappingBreaksAtSpacesBetweenIdeographsAndInsideLongWords()
    {
        var one = Run("hello", Settings());
        // The limits are measured with the font itself, plus a small margin, so the test does not
        // depend on exact glyph widths.
        var width = one.MaxLineWidth + 2f;

        var words = Run("hello hell", Settings(width));
        // The space at index 5 stays at the end of the first line, so the second starts with the
        // word at 6.
        Assert.Equal([0, 6], words.Lines.Select(l => l.StartCharIdx));

        var han = Run("你好世界", Settings(Run("你好", Settings()).MaxLineWidth + 1f));
        Assert.Equal([0, 2], han.Lines.Select(l => l.StartCharIdx));

        var narrow = Run("abcdef", Settings(Run("abc", Settings()).MaxLineWidth + 0.5f));
        // A word with no place to break is split where the width runs out, here after "abc".
        Assert.Equal([0, 3], narrow.Lines.Select(l => l.StartCharIdx));

        var overflow = Run("hello world", Settings(width) with { WidthOverflow = WidthOverflowMode.Overflow });
        Assert.Single(overflow.Lines);
    }

    [Fact]
    public void CutKeepsOneRowAndLeavesOutTheCharactersPastTheEdgeWhole()
    {
        var width = Run("abc", Settings()).MaxLineWidth + 1f;
        var cut = Run("abc <b>defg</b>\nhi", Settings(width) with { WidthOverflow = WidthOverflowMode.Cut });

        // Lines break only where the text does; past the edge nothing is drawn, not even a part of a character.
        Assert.Equal([0, 16], cut.Lines.Select(l => l.StartCharIdx));
        // Characters cut at the side still count as visible; the count drops only for lines that
        // do not fit the height.
        Assert.Equal(cut.CharacterCount, cut.CharacterCountVisible);
        for (var c = 0; c < 3; c++)
        {
            Assert.NotEqual(Quad(cut, c)[0].Position, Quad(cut, c)[2].Position);
            Assert.True(Quad(cut, c)[2].Position.X <= width + 0.01f);
        }

        // From the space at 3 to the line break at 15: the tags, "defg" past the edge and the
        // break itself all have empty quads.
        for (var c = 3; c < 16; c++)
        {
            Assert.Equal(Quad(cut, c)[0].Position, Quad(cut, c)[2].Position);
        }

        // The second line starts at the left again, so its 'h' at 16 is drawn although the line
        // before was cut.
        Assert.NotEqual(Quad(cut, 16)[0].Position, Quad(cut, 16)[2].Position);
    }

    [Fact]
    public void VisibleCountEndsAtTheFirstLineThatDoesNotFit()
    {
        var probe = Run("a", Settings());
        var h = probe.Lines[0].Height;
        // Room for two lines and one unit more, so the third does not fit. The count is 6 because
        // it includes the second line's break, and the hidden line still has its vertices.
        var g = Run("ab\ncd\nef", Settings(height: (h * 2) + 1));
        Assert.Equal(3, g.LineCount);
        Assert.Equal(6, g.CharacterCountVisible);
        Assert.Equal(8 * 4, g.VertexCount);

        var all = Run("ab\ncd\nef", Settings(height: (h * 2) + 1) with { HeightOverflow = HeightOverflowMode.Overflow });
        Assert.Equal(8, all.CharacterCountVisible);

        var none = Run("ab", Settings(height: h - 1));
        Assert.Equal(0, none.CharacterCountVisible);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 1f)]
    [InlineData(TextAlign.Middle, 0.5f, 0.5f)]
    [InlineData(TextAlign.BottomRight, 1f, 0f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAlign anchor, float fx, float fy)
    {
        var s = Settings(300f, 200f) with { TextAlign = anchor, Pivot = new Vector2(0.5f, 0.5f) };
        var g = Run("abc", s);
        var w = g.MaxLineWidth;
        var h = g.TotalHeight;
        var left = g.Characters[0].CursorPos.X;
        var top = g.Lines[0].TopY;
        // The rectangle spans -150 to 150 and -100 to 100 around its central pivot, and fx and fy
        // share out the room left over. For Middle that gives left = -w / 2 and top = h / 2; for
        // BottomRight, left = 150 - w and top = -100 + h.
        Assert.Equal(-150f + ((300f - w) * fx), left, 0);
        Assert.Equal(100f - ((200f - h) * (1f - fy)), top, 0);
    }

    [Fact]
    public void ScaleFactorMultipliesPositionsAndRasterisesLarger()
    {
        var one = Run("ab", Settings(500f, 500f));
        var two = Run("ab", Settings(500f, 500f) with { Zoom = 2f });
        Assert.Equal(one.Characters[1].CursorPos.X * 2f, two.Characters[1].CursorPos.X, 0);
        // The glyphs are rasterised anew at the larger size, so the height may differ by up to one
        // unit from exactly twice the old one.
        Assert.InRange(two.Lines[0].Height, (one.Lines[0].Height * 2) - 1, (one.Lines[0].Height * 2) + 1);
        Assert.Equal(one.Lines[0].TopY * 2f, two.Lines[0].TopY, 0);
    }

    [Fact]
    public void GlyphTextureCoordinatesAddressCoverageInTheAtlas()
    {
        var g = Run("W", Settings());
        var font = g.Font!;
        var q = Quad(g, 0);
        // The mean of two opposite corners is the glyph's centre; times the atlas size, it gives a
        // texel.
        var x = (int)(((q[0].Uv0.X + q[2].Uv0.X) / 2f) * font.Atlas.Width);
        var y = (int)(((q[0].Uv0.Y + q[2].Uv0.Y) / 2f) * font.Atlas.Height);
        var covered = 0;
        // The strokes of a 'W' may miss its exact centre, so the 7 by 7 texels around it are
        // searched.
        for (var dx = -3; dx <= 3; dx++)
        {
            for (var dy = -3; dy <= 3; dy++)
            {
                covered += font.Atlas.GetPixel(x + dx, y + dy).A > 0 ? 1 : 0;
            }
        }

        Assert.True(covered > 0, "the middle of a 'W' has ink");
        Assert.True(q[0].Uv0.Y > q[3].Uv0.Y, "the top of a glyph has the larger v");
        Assert.True(font.Atlas.HasPendingUpload);
    }
}
