/*
 * Turns a string and its settings into textured quads, pen positions and line records. Populate
 * returns at once when its cached inputs match; otherwise Layout runs Measure, which fills one
 * item per character, BreakLines, which turns the items into line starts, and PlaceLines, which
 * measures and aligns the lines and calls WriteQuad for each character. The steps share reused
 * buffers and must run in that order, since each reads what the one before it wrote. Indices are
 * UTF-16 positions throughout, so item, placement and quad of a character stay aligned. The
 * GetNatural methods go through Populate too and replace the current result.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Lays out a string for a rectangle. The contract that text components and the rich text widget rely on:
/// <list type="bullet">
/// <item>exactly four vertices per character of the string, in string order, so character c owns vertices
/// 4c to 4c + 3, in the order top-left, top-right, bottom-right, bottom-left; characters that draw nothing
/// (markup of the engine's tags, spaces, line breaks, the second half of a surrogate pair) get an empty quad
/// (four equal positions) at their pen position; a quad tag's box lies on its "&lt;" character;</item>
/// <item>the lines: start character index, height in whole pixels, top y, leading;</item>
/// <item>the number of characters that fit (<see cref="CharacterCountVisible"/>): with vertical truncation,
/// the characters of the lines that fit whole; the rest still get vertices, below.</item>
/// </list>
/// Positions are in generator units (canvas units × the scale factor), y up, relative to the rectangle's
/// pivot. Glyphs come from the font's atlas and are rasterised at the scaled size.
/// </summary>
public sealed class TextShaper
{
    /// <summary>
    /// Pixels an italic glyph leans to the right per pixel above the baseline.
    /// </summary>
    private const float ItalicSlant = 0.2f;

    /// <summary>
    /// The arrays are reused and only grow, so they are often longer than the text; VertexCount and
    /// CharacterCount mark the part in use. Vertices and Characters are views of them, so read them
    /// before the next Populate overwrites or replaces the arrays.
    /// </summary>
    private MeshVertex[] vertices = new MeshVertex[64];
    private GlyphPlacement[] characters = new GlyphPlacement[16];
    /// <summary>
    /// Scratch data, one item per character: written by Measure, read by BreakLines and PlaceLines.
    /// </summary>
    private Item[] items = new Item[16];
    private readonly List<TextLine> lines = new(4);
    private readonly List<int> lineStarts = new(4);
    private readonly Stack<Color8> colorStack = new();
    private readonly Stack<int> sizeStack = new();
    private string? lastText;
    private TextShapeOptions lastSettings;
    private int lastAtlasVersion = -1;

    public int VertexCount { get; private set; }

    /// <summary>Four per character of the last string (see the class notes).</summary>
    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public int CharacterCount { get; private set; }

    public ReadOnlySpan<GlyphPlacement> Characters => characters.AsSpan(0, CharacterCount);

    public IReadOnlyList<TextLine> Lines => lines;

    public int LineCount => lines.Count;

    /// <summary>How many leading characters fit in the rectangle.</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>The widest line of the last layout, in generator units.</summary>
    public float MaxLineWidth { get; private set; }

    /// <summary>The height of all lines of the last layout, in generator units.</summary>
    public float TotalHeight { get; private set; }

    /// <summary>The font whose atlas the vertices' texture coordinates point into.</summary>
    public Font? Font { get; private set; }

    /// <summary>Lays the string out; skipped when string, settings and atlas are as last time.</summary>
    public bool Populate(string? text, in TextShapeOptions settings)
    {
        // After this text is not null, so the null that Invalidate stores in lastText can never
        // match.
        text ??= string.Empty;
        var font = settings.Font is not null && !settings.Font.IsDestroyed ? settings.Font : Font.Default;
        // The string is compared by reference, which costs nothing for long texts, but an equal
        // string in another object is laid out again. The atlas version belongs to the key because
        // texture coordinates go stale when glyphs move in the atlas.
        if (ReferenceEquals(text, lastText) && settings == lastSettings && ReferenceEquals(font, Font) && font.AtlasVersion == lastAtlasVersion)
        {
            return true;
        }

        Font = font;
        Layout(text, settings, font);

        // Placing glyphs may have grown the atlas and moved the ones placed first: lay out again.
        if (font.AtlasVersion != lastAtlasVersion)
        {
            lastAtlasVersion = font.AtlasVersion;
            // Running Layout again is harmless: each step clears its lists and stacks or
            // overwrites its array entries, so nothing piles up.
            Layout(text, settings, font);
        }

        lastAtlasVersion = font.AtlasVersion;
        lastText = text;
        lastSettings = settings;
        return true;
    }

    /// <summary>Forgets the cached layout, so the next <see cref="Populate"/> runs in full.</summary>
    public void Invalidate() => lastText = null;

    /// <summary>The width the text needs on one line per paragraph, in canvas units.</summary>
    public float GetNaturalWidth(string? text, in TextShapeOptions settings)
    {
        // With wrapping and truncation off, each paragraph is one line and the widest is the
        // answer, not counting spaces at its end. This replaces the vertices, lines and cache, so
        // call Populate with the real settings again before drawing.
        var s = settings with { WidthOverflow = WidthOverflowMode.Overflow, HeightOverflow = HeightOverflowMode.Overflow };
        Populate(text, s);
        return MaxLineWidth / Scale(s);
    }

    /// <summary>The height the text needs when wrapped at the settings' width, in canvas units.</summary>
    public float GetNaturalHeight(string? text, in TextShapeOptions settings)
    {
        // The width mode is kept, so in Wrap mode the result depends on ShapeBounds.X. Like
        // GetNaturalWidth, this replaces the current layout.
        var s = settings with { HeightOverflow = HeightOverflowMode.Overflow };
        Populate(text, s);
        return TotalHeight / Scale(s);
    }

    /// <summary>
    /// A zero, negative, infinite or NaN zoom counts as 1. Layout and the GetNatural methods both
    /// use this, so multiplying and dividing cancel out.
    /// </summary>
    private static float Scale(in TextShapeOptions s) => s.Zoom > 0 && float.IsFinite(s.Zoom) ? s.Zoom : 1f;

    /// <summary>
    /// Takes whole code points: the last range lies above 0xFFFF and is reached only because
    /// Measure joins surrogate pairs.
    /// </summary>
    private static bool IsBreakableIdeograph(int c)
        => c is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FFFF);

    private void Layout(string text, in TextShapeOptions settings, Font font)
    {
        var n = text.Length;
        var scale = Scale(settings);
        var extents = settings.ShapeBounds * scale;
        EnsureCapacity(n);
        Measure(text, settings, font, scale);
        // An infinite width turns wrapping off. A rectangle with no width does so too, instead of
        // putting each character on its own line.
        BreakLines(n, settings.WidthOverflow == WidthOverflowMode.Wrap && extents.X > 0 ? extents.X : float.PositiveInfinity);
        PlaceLines(text, settings, font, extents);
    }

    private void EnsureCapacity(int n)
    {
        if (items.Length < n)
        {
            // Growing at least doubles the size, so slowly lengthening text does not allocate each
            // time. Old contents are not copied, because Layout rewrites every entry up to n.
            var size = Math.Max(n, items.Length * 2);
            items = new Item[size];
            characters = new GlyphPlacement[size];
        }

        if (vertices.Length < n * 4)
        {
            vertices = new MeshVertex[Math.Max(n * 4, vertices.Length * 2)];
        }

        VertexCount = n * 4;
        CharacterCount = n;
    }

    /// <summary>Reads the tags and gives every character its kind, size, style, colour and advance.</summary>
    private void Measure(string text, in TextShapeOptions settings, Font font, float scale)
    {
        colorStack.Clear();
        sizeStack.Clear();
        Color8 color = settings.Color;
        var basePx = Math.Max(1, (int)MathF.Round(settings.FontSize * scale));
        var px = basePx;
        // Bold and italic are depths, not flags, so nested tags close one level at a time. The
        // starting style counts as one level, which a closing tag in the text can therefore end.
        var bold = settings.TypeStyle is TypeStyle.Bold or TypeStyle.BoldItalic ? 1 : 0;
        var italic = settings.TypeStyle is TypeStyle.Italic or TypeStyle.BoldItalic ? 1 : 0;
        var prevCode = -1;
        var prevPx = 0;
        var n = text.Length;
        for (var i = 0; i < n;)
        {
            var ch = text[i];
            if (settings.RichText && ch == '<')
            {
                var tag = TextMarkup.Read(text, i);
                // A closing tag with nothing open does not apply. It falls through to the code
                // below and is drawn as ordinary characters, which also keeps the stacks from
                // being popped while empty.
                var applies = tag.Kind switch
                {
                    TextMarkup.TagKind.None => false,
                    TextMarkup.TagKind.Color => !tag.Closing || colorStack.Count > 0,
                    TextMarkup.TagKind.Size => !tag.Closing || sizeStack.Count > 0,
                    TextMarkup.TagKind.Bold => !tag.Closing || bold > 0,
                    TextMarkup.TagKind.Italic => !tag.Closing || italic > 0,
                    _ => true,
                };
                if (applies)
                {
                    var quadPx = 0f;
                    switch (tag.Kind)
                    {
                        case TextMarkup.TagKind.Color when tag.Closing:
                            color = colorStack.Pop();
                            break;
                        case TextMarkup.TagKind.Color:
                            colorStack.Push(color);
                            color = tag.Color;
                            break;
                        case TextMarkup.TagKind.Size when tag.Closing:
                            px = sizeStack.Pop();
                            break;
                        case TextMarkup.TagKind.Size:
                            sizeStack.Push(px);
                            px = Math.Max(1, (int)MathF.Round(tag.Size * scale));
                            break;
                        case TextMarkup.TagKind.Bold:
                            bold += tag.Closing ? -1 : 1;
                            break;
                        case TextMarkup.TagKind.Italic:
                            italic += tag.Closing ? -1 : 1;
                            break;
                        case TextMarkup.TagKind.Quad:
                            quadPx = (tag.HasSize ? tag.Size * scale : px) * tag.Width;
                            break;
                    }

                    // Each character of the tag gets an item without width, so indices still match
                    // the string. The items carry the size after the tag, which counts in
                    // PlaceLines when a line starts with one.
                    for (var k = 0; k < tag.Length; k++)
                    {
                        items[i + k] = new Item(ItemKind.Markup, px, 0, color, false, false, default);
                    }

                    if (tag.Kind == TextMarkup.TagKind.Quad)
                    {
                        // The box belongs to the first character and replaces its markup item.
                        // With size 20, width 1.5 and scale 2 it is 40 high and advances 60;
                        // without a size, the current text size is its height.
                        var height = tag.HasSize ? tag.Size * scale : px;
                        items[i] = new Item(ItemKind.Quad, px, quadPx, tag.HasColor ? tag.Color : color, false, false, default) { QuadHeight = height };
                        prevCode = -1;
                    }

                    i += tag.Length;
                    continue;
                }
            }

            var isBold = bold > 0;
            var isItalic = italic > 0;
            if (ch == '\n')
            {
                items[i] = new Item(ItemKind.Newline, px, 0, color, isBold, isItalic, default);
                prevCode = -1;
                i++;
                continue;
            }

            // These take no room and leave prevCode alone, so the characters on either side still
            // kern together.
            if (ch == '\r' || ch == '\u200B')
            {
                items[i] = new Item(ItemKind.Markup, px, 0, color, isBold, isItalic, default);
                i++;
                continue;
            }

            int code = ch;
            var width = 1;
            // An unpaired surrogate fails this test and is looked up as a code of its own.
            if (char.IsHighSurrogate(ch) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                code = char.ConvertToUtf32(ch, text[i + 1]);
                width = 2;
            }

            var glyph = font.GetGlyph(code, px, isBold);
            var advance = glyph.Advance;
            // Kerning needs both characters at one size. Line breaks and quads reset prevCode,
            // while tags do not, so a pair split by a colour tag still kerns.
            if (prevCode >= 0 && prevPx == px)
            {
                advance += font.Kerning(prevCode, code, px);
            }

            var kind = ch is ' ' or '\t' or '\u3000' ? ItemKind.Space : ItemKind.Glyph;
            if (ch == '\t')
            {
                // A tab is four spaces wide wherever it stands; there are no tab stops.
                advance = font.GetGlyph(' ', px, isBold).Advance * 4;
            }

            items[i] = new Item(kind, px, advance, color, isBold, isItalic, glyph) { Code = code };
            if (width == 2)
            {
                // The second half still needs an item, or this index would keep one from an
                // earlier text.
                items[i + 1] = new Item(ItemKind.Markup, px, 0, color, isBold, isItalic, default);
            }

            prevCode = code;
            prevPx = px;
            i += width;
        }
    }

    /// <summary>Finds where lines start: after line breaks, and where wrapping needs one.</summary>
    private void BreakLines(int n, float maxWidth)
    {
        lineStarts.Clear();
        lineStarts.Add(0);
        var lineStart = 0;
        var x = 0f;
        // Index where the next line would start if the current one overflows, or -1 when there is
        // no such place yet. It is only set once the line has content, so it always lies past
        // lineStart.
        var lastBreak = -1;
        var hasContent = false;
        for (var i = 0; i < n;)
        {
            ref readonly var it = ref items[i];
            if (it.Kind == ItemKind.Newline)
            {
                lineStart = i + 1;
                lineStarts.Add(lineStart);
                x = 0f;
                lastBreak = -1;
                hasContent = false;
                i++;
                continue;
            }

            if (it.Kind is ItemKind.Glyph or ItemKind.Quad)
            {
                var ideograph = it.Kind == ItemKind.Glyph && IsBreakableIdeograph(it.Code);
                // A line may break on both sides of such a character: before it here, and after it
                // once it is known to fit.
                if (ideograph && hasContent)
                {
                    lastBreak = i;
                }

                // Only glyphs and quads can overflow, so spaces may hang past the edge. The first
                // one on a line is always accepted, however wide, which ensures that each line
                // moves forward and the loop ends. The 0.01 absorbs rounding in the sum.
                if (hasContent && x + it.Advance > maxWidth + 0.01f)
                {
                    // Goes back to the last break and measures again from there, or splits the
                    // word at i. With advances of 10 and a width of 60, "abc defg" overflows at
                    // "f" and restarts at index 4, the "d"; "abcdefg" has no break and splits
                    // before "g".
                    var next = lastBreak > lineStart ? lastBreak : i;
                    lineStart = next;
                    lineStarts.Add(next);
                    x = 0f;
                    lastBreak = -1;
                    hasContent = false;
                    i = next;
                    continue;
                }

                hasContent = true;
                if (ideograph)
                {
                    lastBreak = i + 1;
                }
            }
            else if (it.Kind == ItemKind.Space && hasContent)
            {
                // The break comes after the space, so spaces stay at the end of the old line.
                // Leading spaces offer no break.
                lastBreak = i + 1;
            }

            x += it.Advance;
            i++;
        }
    }

    private void PlaceLines(string text, in TextShapeOptions settings, Font font, Vector2 extents)
    {
        var n = text.Length;
        lines.Clear();
        var lineCount = lineStarts.Count;
        var spacing = settings.LineSpacing;
        var truncate = settings.HeightOverflow == HeightOverflowMode.Truncate;

        // First pass: metrics of each line, and how many lines fit.
        var total = 0f;
        var fitHeight = 0f;
        var fitLines = 0;
        MaxLineWidth = 0f;
        // Up to 64 lines use the stack; longer texts use the heap, so that a huge string cannot
        // exhaust the stack.
        Span<float> ascents = lineCount <= 64 ? stackalloc float[lineCount] : new float[lineCount];
        Span<float> widths = lineCount <= 64 ? stackalloc float[lineCount] : new float[lineCount];
        for (var l = 0; l < lineCount; l++)
        {
            var start = lineStarts[l];
            var end = l + 1 < lineCount ? lineStarts[l + 1] : n;
            var ascent = 0f;
            var descent = 0f;
            var height = 0f;
            var width = 0f;
            var trailing = 0f;
            var any = false;
            for (var i = start; i < end; i++)
            {
                ref readonly var it = ref items[i];
                // Markup does not affect the metrics, except as a line's first character, so that
                // a line holding only tags still gets a height.
                if (it.Kind == ItemKind.Markup && i != start)
                {
                    continue;
                }

                any = true;
                ascent = MathF.Max(ascent, font.Ascent(it.Px));
                descent = MathF.Min(descent, font.Descent(it.Px));
                height = MathF.Max(height, font.LineHeight(it.Px));
                if (it.Kind == ItemKind.Quad)
                {
                    ascent = MathF.Max(ascent, it.QuadHeight);
                }

                if (it.Kind == ItemKind.Space)
                {
                    // Spaces are held back until something visible follows, so those at a line's
                    // end do not shift centred or right-aligned text. With advances of 10, "a b"
                    // is 30 wide and "ab" with two spaces after it is 20.
                    trailing += it.Advance;
                }
                else if (it.Kind != ItemKind.Newline && it.Kind != ItemKind.Markup)
                {
                    width += trailing + it.Advance;
                    trailing = 0f;
                }
            }

            // A line without characters, as in an empty string or after a final line break, still
            // needs a height.
            if (!any)
            {
                var px = start < n ? items[start].Px : Math.Max(1, (int)MathF.Round(settings.FontSize * Scale(settings)));
                ascent = font.Ascent(px);
                descent = font.Descent(px);
                height = font.LineHeight(px);
            }

            // Mixed sizes and quads can reach further than any single font's line height. Descent
            // is zero or negative here, so subtracting it adds to the height.
            height = MathF.Max(height, ascent - descent);
            var h = (int)MathF.Round(height);
            var advance = h * spacing;
            ascents[l] = ascent;
            widths[l] = width;
            MaxLineWidth = MathF.Max(MaxLineWidth, width);
            var bottom = total + h;
            if (!truncate || bottom <= extents.Y + 0.01f)
            {
                // Counting stops at the first line that does not fit, even if a later one would,
                // because the visible part must be an unbroken start of the text.
                if (fitLines == l)
                {
                    fitLines++;
                    fitHeight = bottom;
                }
            }

            // Tops are stored relative to the first line for now; the second pass adds y0. Leading
            // is negative when the spacing is below 1.
            lines.Add(new TextLine(start, h, -total, advance - h));
            total += advance;
        }

        // Space below the last line is not counted. Three lines of 20 with spacing 1.5 advance 90
        // in all, less the last leading of 10, which gives 80. Their bottoms are at 20, 50 and 80,
        // so a truncating rectangle 60 high shows two lines and fitHeight is 50.
        TotalHeight = lineCount == 0 ? 0 : total - lines[^1].Leading;
        CharacterCountVisible = fitLines >= lineCount ? n : lineStarts[fitLines];

        // Alignment inside the rectangle, by the lines that show.
        var left = -extents.X * settings.Pivot.X;
        var top = extents.Y * (1f - settings.Pivot.Y);
        var blockHeight = truncate ? fitHeight : TotalHeight;
        var anchor = (int)settings.TextAlign;
        // Relies on the order of TextAlign: three rows from the top, each left, centre, right.
        // Right is 5, so 5 / 3 = 1 is the middle row and 5 % 3 = 2 the right side.
        var vertical = anchor / 3;
        var horizontal = anchor % 3;
        var y0 = vertical switch
        {
            0 => top,
            1 => top - ((extents.Y - blockHeight) * 0.5f),
            _ => top - extents.Y + blockHeight,
        };
        y0 = MathF.Round(y0);
        var cutAt = settings.WidthOverflow == WidthOverflowMode.Cut && extents.X > 0f ? left + extents.X + 0.01f : float.PositiveInfinity;

        for (var l = 0; l < lineCount; l++)
        {
            var info = lines[l];
            var topY = y0 + info.TopY;
            lines[l] = info with { TopY = topY };
            // Baseline and line start are rounded to whole pixels, while advances are added
            // unrounded, so rounding errors do not build up along a line.
            var baseline = MathF.Round(topY - ascents[l]);
            var x = horizontal switch
            {
                0 => left,
                1 => left + ((extents.X - widths[l]) * 0.5f),
                _ => left + extents.X - widths[l],
            };
            x = MathF.Round(x);
            var start = lineStarts[l];
            var end = l + 1 < lineCount ? lineStarts[l + 1] : n;
            var cut = false;
            for (var i = start; i < end; i++)
            {
                ref readonly var it = ref items[i];
                characters[i] = new GlyphPlacement(new Vector2(x, topY), it.Advance);
                // Once set, this holds to the end of the line, so a narrow character after the
                // first one cut does not reappear. Spaces do not trigger it.
                cut |= cutAt < float.PositiveInfinity && it.Kind is ItemKind.Glyph or ItemKind.Quad && x + it.Advance > cutAt;
                // A cut character is passed on as a copy of kind Space, which makes WriteQuad
                // write an empty quad. The item itself is unchanged, and the pen still moves by
                // its advance.
                WriteQuad(i, cut ? it with { Kind = ItemKind.Space } : it, font, x, baseline);
                x += it.Advance;
            }
        }
    }

    private void WriteQuad(int index, in Item it, Font font, float x, float baseline)
    {
        var v = vertices.AsSpan(index * 4, 4);
        // The box stands on the baseline and reaches up by its height. Its texture coordinates are
        // all zero, as it has no glyph in the atlas.
        if (it.Kind == ItemKind.Quad)
        {
            var c = it.Color;
            var right = x + it.Advance;
            var topY = baseline + it.QuadHeight;
            v[0] = new MeshVertex(new Vector3(x, topY, 0f), c, Vector2.Zero);
            v[1] = new MeshVertex(new Vector3(right, topY, 0f), c, Vector2.Zero);
            v[2] = new MeshVertex(new Vector3(right, baseline, 0f), c, Vector2.Zero);
            v[3] = new MeshVertex(new Vector3(x, baseline, 0f), c, Vector2.Zero);
            return;
        }

        // Writing the four vertices is necessary even when nothing is drawn, since the reused
        // array may hold a quad from an earlier text.
        if (it.Kind != ItemKind.Glyph || !it.Glyph.HasBitmap)
        {
            var empty = new MeshVertex(new Vector3(x, baseline, 0f), it.Color, Vector2.Zero);
            v[0] = empty;
            v[1] = empty;
            v[2] = empty;
            v[3] = empty;
            return;
        }

        var g = it.Glyph;
        var uv = font.GetUv(g);
        var x0 = x + g.MinX;
        var x1 = x + g.MaxX;
        var y1 = baseline + g.MaxY;
        var y0 = baseline + g.MinY;
        // Shears the glyph about the baseline, so its foot stays in place. With MaxY 10 and MinY
        // -5, the top moves 2 to the right and the bottom 1 to the left.
        var slantTop = it.Italic ? g.MaxY * ItalicSlant : 0f;
        var slantBottom = it.Italic ? g.MinY * ItalicSlant : 0f;
        v[0] = new MeshVertex(new Vector3(x0 + slantTop, y1, 0f), it.Color, new Vector2(uv.X, uv.W));
        v[1] = new MeshVertex(new Vector3(x1 + slantTop, y1, 0f), it.Color, new Vector2(uv.Z, uv.W));
        v[2] = new MeshVertex(new Vector3(x1 + slantBottom, y0, 0f), it.Color, new Vector2(uv.Z, uv.Y));
        v[3] = new MeshVertex(new Vector3(x0 + slantBottom, y0, 0f), it.Color, new Vector2(uv.X, uv.Y));
    }

    private enum ItemKind : byte
    {
        Glyph,
        Space,
        Newline,
        Markup,
        Quad,
    }

    /// <summary>
    /// Code is set only for glyphs and spaces, and QuadHeight only for quads; elsewhere both are 0.
    /// Px is the size after scaling.
    /// </summary>
    private record struct Item(ItemKind Kind, int Px, float Advance, Color8 Color, bool Bold, bool Italic, GlyphInfo Glyph)
    {
        public int Code { get; init; }

        public float QuadHeight { get; init; }
    }
}
