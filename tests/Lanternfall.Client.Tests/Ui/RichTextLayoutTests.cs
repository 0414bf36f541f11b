/*
 * Checks the mesh of UIRichText against the output of its Shaper, which holds four vertices for
 * each character of the parsed text, markup of the engine included. The mesh holds only what is
 * drawn: outline copies first, then glyphs, with bars for underlines and strike-outs. Effects are
 * marked per character in the static UIRichText.chars, which all widgets share, so a test must
 * read it before another widget is laid out. Text quads run from the top left clockwise: vertex 0
 * is top left, 1 top right, 3 bottom left.
 */
using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>The mesh the widget builds for each effect, the shared character cache, and the image children.</summary>
public sealed class RichTextLayoutTests : RichTextFixture
{
    [Fact]
    public void TextWithoutMarkupDrawsExactlyLikeThePlainText()
    {
        const string value = "Plain 文字, two\nlines";
        var rich = Widget(value);
        var plain = SceneObject.CreateUI("Plain", Canvas);
        ((UIRect)plain.Placement).Extent = new Vector2(600f, 400f);
        var text = plain.AttachComponent<Engine.Text>();
        text.FontSize = 24;
        text.Value = value;
        UISystem.Rebuild();

        // Keeps the comparisons below from passing on two empty meshes.
        Assert.True(rich.Mesh.CurrentVertCount > 0);
        Assert.Equal(text.Mesh.Vertices.ToArray(), rich.Mesh.Vertices.ToArray());
        Assert.Equal(text.Mesh.Indices.ToArray(), rich.Mesh.Indices.ToArray());
    }

    [Theory]
    [InlineData("<outline=2,0,#000>ab</outline>", 2 * (4 + 1))]
    [InlineData("<outline=2,3,#000>ab</outline>", 2 * (16 + 1))]
    [InlineData("<outline=2,-5,#000>ab</outline>", 2 * (4 + 1))]
    [InlineData("<outline=2,1,#000>a<outline=1,1,#fff>b</outline></outline>", 2 * (8 + 1))]
    [InlineData("<gradient=#fff,#f00>ab</gradient>", 2)]
    [InlineData("<underline=#f00><gradient=#fff,#f00>ab</gradient></underline>", 2 + 1)]
    [InlineData("<shadow><click>ab</click></shadow>", 2)]
    [InlineData("<strickout=#f00>a b</strickout>", 2 + 1)]
    [InlineData("<underline=#f00>ab</underline><underline=#f00>cd</underline>", 4 + 2)]
    public void EachEffectAddsItsQuads(string markup, int quads)
    {
        // A drawn character is one quad and an outline adds 4 x (precision + 1) copies: precision
        // 3 gives 16 + 1 for each letter. A negative precision counts as 0. In nested outlines a
        // character gets one set of copies, not two. A bar is one quad for each span on a line, a
        // space has none, and shadow and click add none.
        var rt = Widget(markup);
        rt.RebuildIfDirty();
        Assert.Equal(quads * 4, rt.Mesh.CurrentVertCount);
        Assert.Equal(quads * 6, rt.Mesh.CurrentIndexCount);
    }

    [Fact]
    public void AnOutlineOfOutsideTextCannotAskForMillionsOfCopies()
    {
        var rt = Widget("<outline=1,999999999,#000>a</outline>");
        rt.RebuildIfDirty();
        // The precision is capped at MaxOutlinePrecision, so markup cannot make the mesh grow
        // without limit.
        Assert.Equal((4 * (UIRichText.MaxOutlinePrecision + 1) + 1) * 4, rt.Mesh.CurrentVertCount);
    }

    [Fact]
    public void OutlineCopiesSurroundTheCharacterInTheOutlineColourBeforeIt()
    {
        var rt = Widget("<outline=3,0,#00ff00>a</outline>");
        rt.Color = new Color(1f, 1f, 1f, 0.5f);
        rt.RebuildIfDirty();
        var v = rt.Mesh.Vertices;
        // Precision 0 gives 4 copies of 4 vertices, so the glyph itself starts at vertex 16 and is
        // drawn over them.
        var glyph = v.Slice(16, 4);
        Assert.Equal((Color8)rt.Color, glyph[0].Color);
        Vector2[] offsets = [new(-3, 0), new(3, 0), new(0, -3), new(0, 3)];
        for (var k = 0; k < 4; k++)
        {
            var copy = v[k * 4];
            // The outline takes the widget's alpha: 255 x 0.5 = 127.5, cut down to 127. The order
            // of the copies is left, right, below, above.
            Assert.Equal(new Color8(0, 255, 0, 127), copy.Color);
            Assert.Equal(glyph[0].Position + new Vector3(offsets[k], 0f), copy.Position);
            Assert.Equal(glyph[0].Uv0, copy.Uv0);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void OutlineCopiesOfEachSpanLieAtItsOwnDistanceInItsOwnColourOnAnyCanvasScale(float scale)
    {
        var fit = Canvas.SceneObject.FindComponent<CanvasFit>()!;
        // Halving the design size doubles the canvas scale; the tick lets the canvas take it over
        // before the widget is built.
        fit.DesignSize /= scale;
        EngineLoop.Tick(1f / 60f);
        var rt = Widget("<outline=3,1,#00ff00>a</outline><outline=1,2,#ff0000>b</outline>");
        rt.RebuildIfDirty();
        Assert.Equal(scale, rt.PixelScale);
        var v = rt.Mesh.Vertices;

        // a's 4 × 2 copies, b's 4 × 3, then the two glyphs.
        Assert.Equal((8 + 12 + 2) * 4, v.Length);
        // The copies of all spans come before the first glyph, so a and b are quads 20 and 21.
        var glyphA = v.Slice(20 * 4, 4);
        var glyphB = v.Slice(21 * 4, 4);
        // The shaper works in pixels and the mesh in canvas units, hence the division by the
        // scale.
        Assert.Equal(rt.Shaper.Vertices[0].Position / scale, glyphA[0].Position);
        for (var q = 0; q < 20; q++)
        {
            var glyph = q < 8 ? glyphA : glyphB;
            var (size, colour) = q < 8 ? (3f, new Color8(0, 255, 0, 255)) : (1f, new Color8(255, 0, 0, 255));
            var copy = v.Slice(q * 4, 4);
            var offset = copy[0].Position - glyph[0].Position;
            // The outline size is in pixels too: 3 at scale 2 is 1.5 units. Each copy of a span
            // lies at this same distance, so a higher precision adds directions, not further
            // rings.
            Assert.Equal(size / scale, offset.Length(), 3);
            for (var k = 0; k < 4; k++)
            {
                Assert.Equal(colour, copy[k].Color);
                Assert.Equal(glyph[k].Uv0, copy[k].Uv0);
                Assert.Equal(offset.X, copy[k].Position.X - glyph[k].Position.X, 3);
                Assert.Equal(offset.Y, copy[k].Position.Y - glyph[k].Position.Y, 3);
            }
        }
    }

    [Theory]
    [InlineData("#ffffff", "#ff0000", 1f)]
    [InlineData("#20c0ff80", "#ff000010", 0.5f)]
    [InlineData("#20c0ff80", "#ff000010", 0f)]
    [InlineData("#ffffff", "#000000", float.NaN)]
    public void EveryGradientChannelIsTheClampedMixAtTheCornerTimesTheWidgetAlpha(string top, string bottom, float alpha)
    {
        // The parsed text is "Hg", a line break, then "<i>Qy</i>": the engine's own tag stays in
        // it and takes up character indices 3 to 5, which puts Q at 6 and y at 7.
        var rt = Widget($"<gradient={top},{bottom}>Hg</gradient>\n<i><gradient={top},{bottom}>Qy</gradient></i>");
        rt.Color = new Color(1f, 1f, 1f, alpha);
        rt.RebuildIfDirty();
        var gen = rt.Shaper;
        // Both gradient spans have the same colours, so the one starting at character 0 serves for
        // both.
        var eff = rt.effects.Single(e => e.tag == UIRichText.Tags.Gradient && e.ia == 0);
        // The expected conversion clamps, treats NaN as 0 and cuts off the fraction, so a NaN
        // widget alpha must end as alpha 0.
        static byte B(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

        Assert.Equal(4 * 4, rt.Mesh.CurrentVertCount);
        // H, g, then Q and y after the line break and the "<i>" of the engine.
        int[] drawn = [0, 1, 6, 7];
        for (var q = 0; q < 4; q++)
        {
            var line = gen.Lines[q < 2 ? 0 : 1];
            for (var k = 0; k < 4; k++)
            {
                var source = gen.Vertices[(drawn[q] * 4) + k];
                // Y points up, so t is 0 at the top of the line and 1 a line height below. It
                // follows the line rather than the glyph, and clamping covers corners outside it.
                var t = Math.Clamp((line.TopY - source.Position.Y) / line.Height, 0f, 1f);
                var actual = rt.Mesh.Vertices[(q * 4) + k].Color;

                // Within one step of a byte: the widget may divide by the line height as a multiplication.
                Assert.InRange(actual.R - B(eff.color.R + ((eff.color2.R - eff.color.R) * t)), -1, 1);
                Assert.InRange(actual.G - B(eff.color.G + ((eff.color2.G - eff.color.G) * t)), -1, 1);
                Assert.InRange(actual.B - B(eff.color.B + ((eff.color2.B - eff.color.B) * t)), -1, 1);
                // Alpha is mixed first and then multiplied by the widget's alpha; the other
                // channels do not depend on it.
                Assert.InRange(actual.A - B((eff.color.A + ((eff.color2.A - eff.color.A) * t)) * alpha), -1, 1);
            }
        }
    }

    [Fact]
    public void AGradientRunsFromTheTopOfTheLineToOneLineHeightBelow()
    {
        var rt = Widget("<gradient=#ffffff,#ff0000>HH</gradient>\n<gradient=#ffffff,#ff0000>HH</gradient>");
        rt.RebuildIfDirty();
        var gen = rt.Shaper;
        Assert.Equal(4, rt.Mesh.CurrentVertCount / 4);
        for (var q = 0; q < 4; q++)
        {
            var line = gen.Lines[q < 2 ? 0 : 1];
            for (var k = 0; k < 4; k++)
            {
                var vertex = rt.Mesh.Vertices[(q * 4) + k];
                var t = Math.Clamp((line.TopY - vertex.Position.Y) / line.Height, 0f, 1f);
                // White to red leaves red at 255 while green falls as 255 x (1 - t), so green
                // alone shows the position in the gradient.
                Assert.Equal(255, vertex.Color.R);
                Assert.InRange(vertex.Color.G, (int)(255f * (1f - t)) - 1, (int)(255f * (1f - t)) + 1);
            }

            // Top vertices are lighter than bottom ones: the colour changes down the glyph.
            Assert.True(rt.Mesh.Vertices[q * 4].Color.G > rt.Mesh.Vertices[(q * 4) + 3].Color.G);
        }
    }

    [Fact]
    public void UnderlineBarsJoinAlongASpanAndRestartForGapsSpansAndLines()
    {
        // The parsed text is "ab cd ef", "g" and "h" on three lines. That puts a at 0, e at 6, g
        // at 9 and h at 11, the indices used below.
        var rt = Widget("<underline=#f00>ab</underline> cd <underline=#f00>ef</underline>\n<underline=#00f>g\nh</underline>");
        rt.RebuildIfDirty();
        var gen = rt.Shaper;
        var bars = Bars(rt);

        // Character edges come straight from the shaper. They can be compared exactly with bar
        // edges because the canvas scale is 1.
        float Left(int c) => gen.Vertices[c * 4].Position.X;
        float Right(int c) => gen.Vertices[(c * 4) + 1].Position.X;

        (float Left, float Right, float Top, float Bottom, Color8 Color) BarFrom(int c) => bars.Single(b => b.Left == Left(c));

        // One bar runs under a and b; the next span's starts at e's own left, not over " cd "; h, on a new line, too.
        Assert.Equal(Right(1), BarFrom(0).Right);
        Assert.Equal(Right(7), BarFrom(6).Right);
        Assert.DoesNotContain(bars, b => b.Left < Left(6) && b.Right > Right(1));
        Assert.True(BarFrom(9).Right >= Right(9));
        Assert.True(BarFrom(11).Right >= Right(11));
        // ab, ef, g and h: the last span crosses a line break and so needs a bar on each of its
        // lines.
        Assert.Equal(4, bars.Length);

        // Each bar lies just below its line, as thick as the "_" glyph.
        var line0 = gen.Lines[0];
        // The bar's top is the lower edge of the line, the line's top less its height.
        Assert.Equal(line0.TopY - line0.Height, BarFrom(0).Top);
        Assert.True(BarFrom(0).Top - BarFrom(0).Bottom >= 1f);
        Assert.Equal(gen.Lines[2].TopY - gen.Lines[2].Height, BarFrom(11).Top);
        Assert.Equal(new Color8(0, 0, 255, 255), BarFrom(11).Color);
    }

    [Fact]
    public void AStrikeOutIsCentredOnItsLineAndStartsAnewAfterAnUnderline()
    {
        var rt = Widget("<underline=#f00><strickout=#0f0>ab</strickout></underline>");
        rt.RebuildIfDirty();
        var gen = rt.Shaper;
        var bars = Bars(rt);
        Assert.Equal(2, bars.Length);
        // Bars come in mesh order, the underline first and the strike-out second.
        var strike = bars[1];
        var line = gen.Lines[0];
        var thickness = strike.Top - strike.Bottom;
        Assert.Equal(line.TopY - (line.Height / 2) + (thickness * 0.5f), strike.Top, 3);
        Assert.Equal(new Color8(0, 255, 0, 255), strike.Color);
        Assert.Equal(gen.Vertices[0].Position.X, strike.Left);
    }

    [Fact]
    public void CharactersPastTheRectangleOrTheRevealLimitAreNotDrawn()
    {
        // Three lines of which only the first fits in 40 units of height.
        var rt = Widget("<click>ab\ncd\nef</click>", height: 40f);
        rt.HeightOverflow = HeightOverflowMode.Truncate;
        rt.RebuildIfDirty();
        // a, b and the line break count as visible, but the break draws nothing, which leaves two
        // quads.
        Assert.Equal(3, rt.Shaper.CharacterCountVisible);
        Assert.Equal(2 * 4, rt.Mesh.CurrentVertCount);
        var cache = UIRichText.chars;
        Assert.Equal([true, true, true, false, false, false, false, false], cache.Take(8).Select(c => c.visible).ToArray());
        // Lines are recorded for cut-off characters too, and a line break belongs to the line it
        // ends.
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 2], cache.Take(8).Select(c => c.line).ToArray());

        rt.HeightOverflow = HeightOverflowMode.Overflow;
        rt.visibleCharacterLimit = 1;
        rt.RebuildIfDirty();
        Assert.Equal(1 * 4, rt.Mesh.CurrentVertCount);
        Assert.Equal([true, false, false], UIRichText.chars.Take(3).Select(c => c.visible).ToArray());

        // Plain text is revealed the same way.
        rt.Value = "plain";
        rt.visibleCharacterLimit = 2;
        rt.RebuildIfDirty();
        Assert.Equal(2 * 4, rt.Mesh.CurrentVertCount);
        // A limit of -1 reveals everything. Setting the limit is enough to make the next
        // RebuildIfDirty rebuild the mesh.
        rt.visibleCharacterLimit = -1;
        rt.RebuildIfDirty();
        Assert.Equal(5 * 4, rt.Mesh.CurrentVertCount);
    }

    [Fact]
    public void TheSharedCacheGrowsInStepsOf32ResetsInPlaceAndKeepsStaleLines()
    {
        // Starts from a cache of one step, since the static array may already have been grown by
        // other widgets.
        UIRichText.chars = new UIRichText.CharInfo[UIRichText.charsCacheStep];
        var rt = Widget("<underline=#f00>" + new string('x', 40) + "</underline>\ny");
        rt.doLayout();
        var grown = UIRichText.chars;
        Assert.Equal(64, grown.Length);
        Assert.Equal(1, grown[41].line);

        rt.Value = "<b><click>ab</click></b>";
        // The widget's own tags are removed and the engine's kept, so a is at index 3, after
        // "<b>".
        Assert.Equal("<b>ab</b>", rt.doLayout());
        Assert.Same(grown, UIRichText.chars);
        Assert.Equal(1, grown[3].clickDeep);
        Assert.Equal(0, grown[2].clickDeep);
        // Index 41 lies past the new text. Its flags are reset but its line is still that of the
        // earlier text, so lines may be read only within the current text.
        Assert.True(grown[41].visible);
        Assert.Equal(1, grown[41].line);

        rt.Value = "<click>ab</click> <gradient=#fff,#000><outline=1,1,#000>c</outline></gradient>";
        rt.doLayout();
        // Depth counts the enclosing tags, so an outermost span has depth 0, the same value as a
        // character without the effect. Here the outline lies inside the gradient and has depth 1.
        Assert.Equal(0, grown[0].clickDeep);
        Assert.Equal(1, grown[3].outlineDeep);
        Assert.Equal(0, grown[3].gradientDeep);
    }

    [Fact]
    public void ResettingTheSharedCacheClearsEveryFlagAndDepthButKeepsEachLine()
    {
        // The extreme and scattered bit patterns reveal a reset that touches even part of the line
        // field.
        int Line(int k) => k switch { 0 => int.MinValue, 1 => int.MaxValue, _ => (k * 16777619) ^ 0x5A5A5A5A };
        var cache = new UIRichText.CharInfo[2 * UIRichText.charsCacheStep];
        for (var k = 0; k < cache.Length; k++)
        {
            cache[k] = new UIRichText.CharInfo
            {
                visible = k % 2 == 0,
                outlineDeep = 1,
                gradientDeep = 2,
                shadowDeep = 3,
                underlineDeep = 4,
                strickoutDeep = 255,
                clickDeep = (byte)k,
                line = Line(k),
            };
        }

        UIRichText.chars = cache;
        // Ten characters fit the 64 entries, so the array is kept, yet all of it is reset and not
        // just the first ten.
        UIRichText.adjustCharsCacheSize(10);
        Assert.Same(cache, UIRichText.chars);
        for (var k = 0; k < cache.Length; k++)
        {
            // Comparing whole structs covers each field at once: visible set, depths 0, line as
            // before.
            Assert.Equal(new UIRichText.CharInfo { visible = true, line = Line(k) }, cache[k]);
        }
    }

    [Fact]
    public void ARebuildOfTheSameTextMarksTheSharedCacheAgainAfterAnotherWidgetUsedIt()
    {
        var first = Widget("<b><click>ab</click></b>");
        var second = Widget("<underline=#fff>xyz</underline>");
        first.RebuildIfDirty();
        Assert.Equal(1, UIRichText.chars[3].clickDeep);
        second.RebuildIfDirty();
        // The second widget's layout has reset the entries that the first one marked.
        Assert.Equal(0, UIRichText.chars[3].clickDeep);
        // Only the colour changes, not the text. The rebuild must still mark the cache again, or
        // the first widget would draw from the second one's marks.
        first.Color = Color.Black;
        first.RebuildIfDirty();
        Assert.Equal(1, UIRichText.chars[3].clickDeep);

        first.Value = "<click>ab</click>";
        first.RebuildIfDirty();
        // Without the bold tag a moves from index 3 to 0 and the click span becomes the outermost,
        // with depth 0.
        Assert.Equal("ab", first.parsedText);
        Assert.Equal(0, UIRichText.chars[0].clickDeep);
    }

    [Fact]
    public void EachImageSpanGetsOneChildThatLaterRebuildsKeep()
    {
        var rt = Widget("a<image=48,32,coin></image>b<underline=#f00>c<image=20,20,gem></image></underline>");
        // A child that the widget did not create; it has to survive each clean-up of image
        // children.
        var other = SceneObject.CreateUI("Mine", rt.Placement);
        rt.RebuildIfDirty();
        var images = ImageChildren(rt);
        Assert.Equal(2, images.Length);
        Assert.All(images, i => Assert.NotNull(i.SceneObject.FindComponent<UISprite>()));
        Assert.Equal(new Vector2(48f, 32f), images[0].Extent);
        Assert.Equal(new Vector2(20f, 20f), images[1].Extent);

        // Centred on the placeholder's box, which lies on its first character.
        var box = rt.Shaper.Vertices.Slice(1 * 4, 4);
        // Vertices 0 and 2 are opposite corners, so their mean is the centre of the box.
        var centre = (box[0].Position + box[2].Position) * 0.5f;
        Assert.Equal(new Vector2(centre.X, centre.Y), images[0].AnchorOffset);
        // The placeholder reserves about the image's width of 48, so the following text makes room
        // for it.
        Assert.True(box[1].Position.X - box[0].Position.X > 40f);

        // The placeholders draw nothing, the underline under the second one neither: a, b, c and c's bar.
        Assert.Equal(3 + 1, rt.Mesh.CurrentVertCount / 4);

        rt.Color = new Color(1f, 1f, 0f);
        rt.RebuildIfDirty();
        // A rebuild for a new colour must reuse the children, not create new ones.
        Assert.Equal(images, ImageChildren(rt));

        rt.Value = "<image=10,10,coin></image> only one";
        rt.RebuildIfDirty();
        EngineLoop.Tick(1f / 60f);
        // The first child is reused for the remaining image and the surplus one destroyed, which a
        // tick has to complete.
        Assert.Equal([images[0]], ImageChildren(rt));
        Assert.True(images[1].IsDestroyed);

        rt.Value = "no images";
        rt.RebuildIfDirty();
        EngineLoop.Tick(1f / 60f);
        Assert.Empty(ImageChildren(rt));
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void AnErrorDrawsTheErrorTextPlainly()
    {
        var rt = Widget("<underline=#f00>a</outline>");
        rt.RebuildIfDirty();
        Assert.Equal("[Rich text error]", rt.parsedText);
        // The closing tag does not match, so the error text replaces the content: 15 characters
        // other than spaces, 60 vertices and no underline bar.
        Assert.Equal("[Rich text error]".Count(c => c != ' ') * 4, rt.Mesh.CurrentVertCount);
    }

    [Fact]
    public void RebuildingTheSameMarkedUpTextAllocatesNothing()
    {
        var rt = Widget("<outline=1,2,#000><gradient=#fff,#f80>Gold</gradient></outline> <underline=#fff><click>go</click></underline> <strickout=#f00>old</strickout> <image=16,16,coin></image>");
        rt.RebuildIfDirty();
        // The first rebuild parses the text, fills the caches and creates the image child. The
        // second takes the path that the loop measures, so one-time allocations stay out of the
        // count.
        rt.MarkMeshChanged();
        rt.RebuildIfDirty();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 20; k++)
        {
            rt.MarkMeshChanged();
            rt.RebuildIfDirty();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Selects by name, which leaves out children added by others, and skips those already
    /// destroyed or waiting for it. The order is that of the hierarchy.
    /// </summary>
    private static UIRect[] ImageChildren(UIRichText rt)
    {
        var list = new List<UIRect>();
        for (var k = 0; k < rt.Placement.ChildTotal; k++)
        {
            var child = rt.Placement.ChildAt(k);
            if (child.SceneObject.Name == UIRichText.ImageChildName && !child.SceneObject.IsDestroyPending && !child.IsDestroyed)
            {
                list.Add((UIRect)child);
            }
        }

        return [.. list];
    }

    /// <summary>Bar quads: every vertex samples the same texel (the middle of "_").</summary>
    private static (float Left, float Right, float Top, float Bottom, Color8 Color)[] Bars(UIRichText rt)
    {
        var v = rt.Mesh.Vertices;
        var result = new List<(float, float, float, float, Color8)>();
        for (var q = 0; q < v.Length / 4; q++)
        {
            var quad = v.Slice(q * 4, 4);
            // A glyph's corners differ in their texture coordinates, so equal ones tell a bar
            // apart. Bars are returned in mesh order, which the strike-out test relies on.
            if (quad[0].Uv0 == quad[2].Uv0 && quad[0].Uv0 == quad[1].Uv0)
            {
                // Left and top come from vertex 0, right from vertex 1 and bottom from vertex 3.
                result.Add((quad[0].Position.X, quad[1].Position.X, quad[0].Position.Y, quad[3].Position.Y, quad[0].Color));
            }
        }

        return [.. result];
    }
}
