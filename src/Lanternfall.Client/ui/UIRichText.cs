using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// A UI text that also reads our own markup (see <see cref="UIRichTextParser"/>): whenever its mesh
/// is rebuilt it parses its text, lays the parsed text out with the engine's text generator and builds the
/// mesh span by span, with outlines, gradients, underlines and strike-outs around and over the characters, and
/// one child object per image span. A text without markup is drawn the engine's ordinary way.
/// </summary>
public partial class UIRichText : Text
{
    public const int charsCacheStep = 32;

    // Extra outline copies beyond this per quarter circle add nothing visible; an outline tag from outside
    // text must not be able to ask for millions of quads per character.
    internal const int MaxOutlinePrecision = 32;

    internal const string ImageChildName = "rictTextImage";

    /// <summary>
    /// Per-character facts of the text most recently parsed by any rich text widget of the engine run, indexed
    /// by position in the parsed text. Grows in steps of <see cref="charsCacheStep"/> and never shrinks; entries
    /// past the text's end hold reset values and stale lines. Each run has its own.
    /// </summary>
    public static CharInfo[] chars
    {
        get => EngineContext.Current.Item<RichTextCache>().Chars;
        set => EngineContext.Current.Item<RichTextCache>().Chars = value;
    }

    internal CharInfo ci;
    internal List<Effect> effects = new(8);
    internal Stack<Effect> es = new(8);
    internal UIRichTextParser tp = new();
    internal int lastLine = -1;
    internal float lastLeft = -1f;

    private readonly MeshVertex[] temp = new MeshVertex[4];
    private readonly MeshVertex[] temp2 = new MeshVertex[4];
    private readonly MeshVertex[] temp3 = new MeshVertex[4];
    private readonly List<UIRect> imageChildren = [];
    private readonly float[] outlineCos = new float[MaxOutlinePrecision];
    private readonly float[] outlineSin = new float[MaxOutlinePrecision];
    private readonly Vector3[] outlineOffsets = new Vector3[4 * (MaxOutlinePrecision + 1)];
    private TextLine[] lineRecords = new TextLine[4];
    private int lineCount;
    private bool[] inGradient = new bool[charsCacheStep];
    private string parsedTextValue = string.Empty;
    private MeshBuilder? vh;
    private TextShaper? underscoreGenerator;
    private int visibleLimit = -1;
    private int drawnCount;
    private float inverseScale = 1f;
    private float widgetAlpha = 1f;
    private int outlineTrigFor = -1;
    private int lastChar = -2;
    private int lastSpan = -1;
    private int spanIndex;
    private int imagesPlaced;

    // The colour of the span being drawn (outline and bars), worked out once per span.
    private Color8 spanColor;
    private int barEndVertex = -1;
    private float barThickness;
    private Vector2 barUv;
    private float barRight;
    private string? parsedSource;
    private bool parsedHasMarkup;
    private readonly List<Effect> closingOrder = new(8);
    private Effect[] sortScratch = new Effect[8];
    private readonly int[] sortCounts = new int[((int)Tags._Count * 256) + 1];

    /// <summary>The text the last successful parse gave: the source without our tags.</summary>
    public string parsedText => parsedTextValue;

    /// <summary>
    /// How many leading characters of the parsed text are drawn; -1 draws every character that fits. A
    /// reveal animation counts this up: the layout stays where it is and later characters are simply not
    /// drawn yet (their <see cref="CharInfo.visible"/> is false). Characters of the engine's tags and of
    /// image placeholders count like any other.
    /// </summary>
    public int visibleCharacterLimit
    {
        get => visibleLimit;
        set
        {
            value = value < 0 ? -1 : value;
            if (value != visibleLimit)
            {
                visibleLimit = value;
                MarkMeshChanged();
            }
        }
    }

    /// <summary>Parses and lays out the text now and gives the parsed text; <see cref="chars"/> then describes it.</summary>
    public string doLayout()
    {
        if (!parse())
        {
            // No markup: the text itself is the parsed text, laid out as one plain span.
            parsedTextValue = Value;
            effects.Clear();
            effects.Add(new Effect { tag = Tags.Text, ib = parsedTextValue.Length });
            adjustCharsCacheSize(parsedTextValue.Length);
        }

        layout();
        return parsedTextValue;
    }

    /// <summary>Grows the shared cache to hold <paramref name="cacheSize"/> entries and resets every entry but its line.</summary>
    public static void adjustCharsCacheSize(int cacheSize)
    {
        var current = chars ?? [];
        var capacity = current.Length;
        while (capacity < cacheSize)
        {
            capacity += charsCacheStep;
        }

        if (capacity > current.Length || chars is null)
        {
            current = new CharInfo[capacity];
            chars = current;
        }

        // visible and the six depths fill the record's first eight bytes (the eighth is padding) and line
        // follows them, so one 8-byte store of "visible, all depths 0" resets an entry and keeps its line.
        foreach (ref var e in current.AsSpan())
        {
            Unsafe.WriteUnaligned(ref Unsafe.As<CharInfo, byte>(ref e), 1UL);
        }
    }

    /// <summary>
    /// Reads the markup: the parsed text and the spans in closing order (inner before outer). False when the
    /// text has no markup at all; the spans are empty after an error.
    /// </summary>
    internal bool parseMarkup()
    {
        parsedSource = null;
        tp.reset(Value);
        effects.Clear();
        es.Clear();
        var eff = default(Effect);
        var found = false;
        while (tp.parseEffect(es, ref eff, out var ret))
        {
            found = true;
            if (ret)
            {
                effects.Add(eff);
            }
        }

        if (!found)
        {
            return false;
        }

        if (!tp.textEquals(parsedTextValue))
        {
            parsedTextValue = tp.toString();
        }

        if (es.Count > 0)
        {
            tp.close(true);
        }

        if (tp.isError())
        {
            effects.Clear();
        }

        return true;
    }

    /// <summary>Parses, marks every character in the shared cache and puts the spans in drawing order.</summary>
    internal bool parse()
    {
        // The spans depend on the source text alone: a rebuild of the same text (a colour, size or atlas
        // change) keeps them and only marks the shared cache again, which another widget may have changed.
        var source = Value;
        if (!ReferenceEquals(source, parsedSource))
        {
            parsedHasMarkup = parseMarkup();
            parsedSource = source;
            if (parsedHasMarkup)
            {
                closingOrder.Clear();
                foreach (var eff in CollectionsMarshal.AsSpan(effects))
                {
                    closingOrder.Add(eff);
                }

                effects.Insert(0, new Effect { tag = Tags.Text, ib = parsedTextValue.Length });
                SortByKindAndDepth();
            }
        }

        if (!parsedHasMarkup)
        {
            return false;
        }

        var n = parsedTextValue.Length;
        adjustCharsCacheSize(n);
        if (inGradient.Length < n)
        {
            inGradient = new bool[chars.Length];
        }

        Array.Clear(inGradient, 0, n);
        var cache = chars;

        // In closing order, so that where spans of one kind overlap the outer one, closed last, is kept.
        foreach (ref readonly var eff in CollectionsMarshal.AsSpan(closingOrder))
        {
            var from = Math.Max(eff.ia, 0);
            var to = Math.Min(eff.ib, n);
            if (from >= to)
            {
                continue;
            }

            var range = cache.AsSpan(from, to - from);
            var deep = eff.deep;
            switch (eff.tag)
            {
                case Tags.Image:
                    foreach (ref var e in range)
                    {
                        e.visible = false;
                    }

                    break;
                case Tags.Shadow:
                    foreach (ref var e in range)
                    {
                        e.shadowDeep = deep;
                    }

                    break;
                case Tags.Outline:
                    foreach (ref var e in range)
                    {
                        e.outlineDeep = deep;
                    }

                    break;
                case Tags.Gradient:
                    foreach (ref var e in range)
                    {
                        e.gradientDeep = deep;
                    }

                    inGradient.AsSpan(from, to - from).Fill(true);
                    break;
                case Tags.Underline:
                    foreach (ref var e in range)
                    {
                        e.underlineDeep = deep;
                    }

                    break;
                case Tags.Strickout:
                    foreach (ref var e in range)
                    {
                        e.strickoutDeep = deep;
                    }

                    break;
                case Tags.Click:
                    foreach (ref var e in range)
                    {
                        e.clickDeep = deep;
                    }

                    break;
            }
        }

        return true;
    }

    /// <summary>Lays the parsed text out and records each character's line and whether it is drawn.</summary>
    internal void layout()
    {
        var rt = UIRect;
        var size = rt?.Rect.Size ?? Vector2.Zero;
        var settings = GetShapeOptions(size);
        var hasBars = false;
        foreach (var eff in CollectionsMarshal.AsSpan(effects))
        {
            hasBars |= eff.tag is Tags.Underline or Tags.Strickout;
        }

        lastLine = -1;
        lastLeft = -1f;
        lastChar = -2;
        lastSpan = -1;
        var atlasBefore = FontForRendering.AtlasVersion;
        if (hasBars)
        {
            LayOutUnderscore(settings);
        }

        var gen = Shaper;
        gen.Populate(parsedTextValue, settings);

        // Laying out the text may have grown the atlas and moved the bar's glyph.
        if (hasBars && FontForRendering.AtlasVersion != atlasBefore)
        {
            LayOutUnderscore(settings);
        }

        var n = parsedTextValue.Length;
        var cache = chars;
        var lines = gen.Lines;
        if (lineRecords.Length < lines.Count)
        {
            lineRecords = new TextLine[Math.Max(lines.Count, lineRecords.Length * 2)];
        }

        lineCount = lines.Count;
        for (var l = 0; l < lines.Count; l++)
        {
            lineRecords[l] = lines[l];
            var start = Math.Max(lines[l].StartCharIdx, 0);
            var end = l + 1 < lines.Count ? lines[l + 1].StartCharIdx : n;
            end = Math.Min(Math.Min(end, n), cache.Length);
            for (var c = start; c < end; c++)
            {
                cache[c].line = l;
            }
        }

        drawnCount = Math.Min(gen.CharacterCountVisible, n);
        if (visibleLimit >= 0)
        {
            drawnCount = Math.Min(drawnCount, visibleLimit);
        }

        for (var c = drawnCount; c < n && c < cache.Length; c++)
        {
            cache[c].visible = false;
        }
    }

    /// <summary>Builds the mesh span by span, in drawing order.</summary>
    internal void render()
    {
        var count = Math.Min(drawnCount, Shaper.Vertices.Length / 4);
        var cache = chars;
        imagesPlaced = 0;
        barEndVertex = -1;

        // The bar template is the "_" glyph: its height is the thickness, a texel inside it the colour source.
        barThickness = temp3[1].Position.Y - temp3[2].Position.Y;
        if (barThickness <= 0f)
        {
            // A font without a "_" glyph still gets a bar.
            barThickness = MathF.Max(1f, FontSize / (14f * inverseScale));
        }

        barUv = (temp3[0].Uv0 + temp3[2].Uv0) * 0.5f;
        var spans = CollectionsMarshal.AsSpan(effects);
        for (spanIndex = 0; spanIndex < spans.Length; spanIndex++)
        {
            ref readonly var eff = ref spans[spanIndex];
            var to = Math.Min(Math.Min(eff.ib, count), cache.Length);
            var from = Math.Max(eff.ia, 0);
            if (from < to)
            {
                DrawSpan(eff, from, to);
            }
        }

        RemoveSurplusImages();
    }

    /// <summary>Draws character <paramref name="charIndex"/> as span <paramref name="eff"/> asks.</summary>
    internal void renderEffect(in Effect eff, int charIndex) => DrawSpan(eff, charIndex, charIndex + 1);

    /// <summary>Adds the quad in <c>temp</c> to the mesh, in canvas units.</summary>
    internal void submit()
    {
        if (vh is null)
        {
            return;
        }

        // Empty quads (markup, spaces) and hidden characters leave nothing on screen.
        if (!ci.visible || temp[0].Position == temp[2].Position)
        {
            return;
        }

        AddScaled(vh, temp, inverseScale);
    }

    internal void applyText() => submit();

    internal void applyOutline(in Effect eff)
    {
        // Every copy is the character's quad moved: nothing to add for markup, spaces or hidden characters.
        if (vh is null || !ci.visible || temp[0].Position == temp[2].Position)
        {
            return;
        }

        temp.CopyTo(temp2);
        var s = eff.size;
        applyOutlineOnce(eff, -s, 0f, -s, s);
        applyOutlineOnce(eff, s, 0f, s, s);
        applyOutlineOnce(eff, 0f, -s, s, -s);
        applyOutlineOnce(eff, 0f, s, -s, -s);
    }

    /// <summary>One main copy of the quad in <c>temp2</c> and its extra copies over a quarter circle.</summary>
    internal void applyOutlineOnce(in Effect eff, float dx, float dy, float rx, float ry)
    {
        if (vh is null)
        {
            return;
        }

        var offsets = outlineOffsets.AsSpan();
        var copies = QuarterOffsets(Math.Min(eff.precision, MaxOutlinePrecision), dx * inverseScale, dy * inverseScale, rx * inverseScale, ry * inverseScale, offsets);
        AddOutlineCopies(vh, temp2, offsets[..copies], SpanColor(eff));
    }

    internal void applyGradient(in Effect eff) => AddGradient(vh, eff, temp, ci.line);

    internal void applyUnderline(in Effect eff, int charIndex)
    {
        spanColor = SpanColor(eff);
        applyBar(charIndex, ci, strikeOut: false, temp[0].Position.X, temp[1].Position.X);
    }

    internal void applyStrickout(in Effect eff, int charIndex)
    {
        spanColor = SpanColor(eff);
        applyBar(charIndex, ci, strikeOut: true, temp[0].Position.X, temp[1].Position.X);
    }

    protected override void BuildMesh(MeshBuilder vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var drawable = UIRect is not null && FontSize > 0 && (Font is { IsDestroyed: false } || Font.DefaultOrNull is not null);
        if (!drawable)
        {
            base.BuildMesh(vh);
            return;
        }

        if (!parse())
        {
            if (visibleLimit < 0)
            {
                imagesPlaced = 0;
                RemoveSurplusImages();
                base.BuildMesh(vh);
                return;
            }

            // A reveal of plain text: draw it as one plain span so the limit applies.
            parsedTextValue = Value;
            effects.Clear();
            effects.Add(new Effect { tag = Tags.Text, ib = parsedTextValue.Length });
            adjustCharsCacheSize(parsedTextValue.Length);
            if (inGradient.Length < parsedTextValue.Length)
            {
                inGradient = new bool[chars.Length];
            }

            Array.Clear(inGradient);
        }

        layout();
        this.vh = vh;
        inverseScale = 1f / PixelScale;
        widgetAlpha = Color.A;
        vh.Clear();
        try
        {
            render();
        }
        finally
        {
            this.vh = null;
        }
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        visibleLimit = ((UIRichText)source).visibleLimit;
    }

    private static Color8 ToColor8(float r, float g, float b, float a)
        => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    /// <summary>
    /// Puts the spans in drawing order, by kind then depth; a counting sort, so spans equal in both keep their
    /// closing order and a long text's hundreds of spans cost one pass.
    /// </summary>
    private void SortByKindAndDepth()
    {
        var spans = CollectionsMarshal.AsSpan(effects);
        if (sortScratch.Length < spans.Length)
        {
            sortScratch = new Effect[Math.Max(spans.Length, sortScratch.Length * 2)];
        }

        Array.Clear(sortCounts);
        foreach (var eff in spans)
        {
            sortCounts[Key(eff) + 1]++;
        }

        for (var k = 1; k < sortCounts.Length; k++)
        {
            sortCounts[k] += sortCounts[k - 1];
        }

        foreach (var eff in spans)
        {
            sortScratch[sortCounts[Key(eff)]++] = eff;
        }

        sortScratch.AsSpan(0, spans.Length).CopyTo(spans);
        Array.Clear(sortScratch, 0, spans.Length);
    }

    private static int Key(in Effect e) => (Math.Clamp((int)e.tag, 0, (int)Tags._Count - 1) * 256) + e.deep;

    private void LayOutUnderscore(in TextShapeOptions settings)
    {
        var gen = underscoreGenerator ??= new TextShaper();
        gen.Populate("_", settings with { WidthOverflow = WidthOverflowMode.Overflow, HeightOverflow = HeightOverflowMode.Overflow });
        gen.Vertices[..4].CopyTo(temp3);
    }

    /// <summary>The characters of one span, from <paramref name="from"/> up to <paramref name="to"/>, as its kind draws them.</summary>
    private void DrawSpan(in Effect eff, int from, int to)
    {
        switch (eff.tag)
        {
            case Tags.Image:
                // One child per image span, whatever the length of its placeholder.
                PlaceImage(eff, from);
                break;
            case Tags.Text:
                DrawPlain(from, to);
                break;
            case Tags.Outline:
                DrawOutlines(eff, from, to);
                break;
            case Tags.Gradient:
                DrawGradients(eff, from, to);
                break;
            case Tags.Underline or Tags.Strickout:
                DrawBars(eff, from, to);
                break;
        }
    }

    /// <summary>Characters as generated, except those a gradient span draws instead.</summary>
    private void DrawPlain(int from, int to)
    {
        if (vh is not { } mesh)
        {
            return;
        }

        var verts = Shaper.Vertices;
        var cache = chars;
        var gradient = inGradient;
        var inv = inverseScale;
        for (var c = from; c < to; c++)
        {
            if (gradient[c] || !cache[c].visible)
            {
                continue;
            }

            var q = verts.Slice(c * 4, 4);
            if (q[0].Position != q[2].Position)
            {
                AddScaled(mesh, q, inv);
            }
        }
    }

    private void DrawOutlines(in Effect eff, int from, int to)
    {
        if (vh is not { } mesh)
        {
            return;
        }

        // Every character of the span is copied by the same offsets.
        var offsets = outlineOffsets.AsSpan();
        var precision = Math.Min(eff.precision, MaxOutlinePrecision);
        var s = eff.size * inverseScale;
        var copies = QuarterOffsets(precision, -s, 0f, -s, s, offsets);
        copies += QuarterOffsets(precision, s, 0f, s, s, offsets[copies..]);
        copies += QuarterOffsets(precision, 0f, -s, s, -s, offsets[copies..]);
        copies += QuarterOffsets(precision, 0f, s, -s, -s, offsets[copies..]);
        offsets = offsets[..copies];
        var color = SpanColor(eff);
        var verts = Shaper.Vertices;
        var cache = chars;
        var deep = eff.deep;
        for (var c = from; c < to; c++)
        {
            ref readonly var e = ref cache[c];
            if (e.outlineDeep != deep || !e.visible)
            {
                continue;
            }

            // Every copy is the character's quad moved: nothing to add for markup and spaces.
            var q = verts.Slice(c * 4, 4);
            if (q[0].Position != q[2].Position)
            {
                AddOutlineCopies(mesh, q, offsets, color);
            }
        }
    }

    private void DrawGradients(in Effect eff, int from, int to)
    {
        var verts = Shaper.Vertices;
        var cache = chars;
        var deep = eff.deep;
        for (var c = from; c < to; c++)
        {
            ref readonly var e = ref cache[c];
            if (e.gradientDeep != deep || !e.visible)
            {
                continue;
            }

            var q = verts.Slice(c * 4, 4);
            if (q[0].Position != q[2].Position)
            {
                AddGradient(vh, eff, q, e.line);
            }
        }
    }

    private void DrawBars(in Effect eff, int from, int to)
    {
        var strikeOut = eff.tag == Tags.Strickout;
        spanColor = SpanColor(eff);
        var verts = Shaper.Vertices;
        var cache = chars;
        var deep = eff.deep;
        for (var c = from; c < to; c++)
        {
            ref readonly var e = ref cache[c];
            if ((strikeOut ? e.strickoutDeep : e.underlineDeep) == deep)
            {
                // A bar needs only the glyph box's left and right edges.
                applyBar(c, e, strikeOut, verts[c * 4].Position.X, verts[(c * 4) + 1].Position.X);
            }
        }
    }

    /// <summary>The outline and bar colour of a span: its own, with the widget's alpha.</summary>
    private Color8 SpanColor(in Effect eff) => ToColor8(eff.color.R, eff.color.G, eff.color.B, eff.color.A * widgetAlpha);

    private static void AddScaled(MeshBuilder mesh, ReadOnlySpan<MeshVertex> q, float inv)
    {
        var d = mesh.AddQuads(1);
        var scale = Vector128.Create(inv);
        for (var k = 0; k < 4; k++)
        {
            CopyScaled(q[k], ref d[k], scale);
        }
    }

    /// <summary>
    /// <paramref name="to"/> = <paramref name="from"/> with its position multiplied by <paramref name="scale"/>,
    /// in two 16- and 32-byte moves: position and colour are a vertex's first 16 bytes, the texture coordinates
    /// the other 32. The colour lane is kept by a blend rather than a product, so its bits stay as they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyScaled(in MeshVertex from, ref MeshVertex to, Vector128<float> scale)
    {
        ref var source = ref Unsafe.As<MeshVertex, float>(ref Unsafe.AsRef(in from));
        ref var target = ref Unsafe.As<MeshVertex, float>(ref to);
        var head = Vector128.LoadUnsafe(ref source);
        Vector128.ConditionalSelect(PositionLanes, head * scale, head).StoreUnsafe(ref target);
        Vector256.LoadUnsafe(ref source, 4).StoreUnsafe(ref target, 4);
    }

    private static Vector128<float> PositionLanes => Vector128.Create(-1, -1, -1, 0).AsSingle();

    private const nuint VertexFloats = 12;

    /// <summary>
    /// The offsets, in canvas units, of one main outline copy and its extra copies over a quarter circle;
    /// gives how many it wrote.
    /// </summary>
    private int QuarterOffsets(int precision, float dx, float dy, float rx, float ry, Span<Vector3> offsets)
    {
        if (precision != outlineTrigFor && precision > 0)
        {
            for (var k = 1; k <= precision; k++)
            {
                var theta = k * (1.5707964f / (precision + 1));
                outlineCos[k - 1] = MathF.Cos(theta);
                outlineSin[k - 1] = MathF.Sin(theta);
            }

            outlineTrigFor = precision;
        }

        offsets[0] = new Vector3(dx, dy, 0f);
        for (var n = 0; n < precision; n++)
        {
            offsets[n + 1] = new Vector3(outlineCos[n] * rx, outlineSin[n] * ry, 0f);
        }

        return Math.Max(precision, 0) + 1;
    }

    /// <summary>The glyph quad <paramref name="q"/> scaled and recoloured, once at each offset.</summary>
    private void AddOutlineCopies(MeshBuilder mesh, ReadOnlySpan<MeshVertex> q, ReadOnlySpan<Vector3> offsets, Color8 color)
    {
        // Each corner's position and colour (see CopyScaled) and texture coordinates, worked out once for all copies.
        var scale = Vector128.Create(inverseScale);
        var colour = Vector128.Create(Unsafe.BitCast<Color8, float>(color));
        ref var glyph = ref Unsafe.As<MeshVertex, float>(ref MemoryMarshal.GetReference(q));
        var head0 = Vector128.ConditionalSelect(PositionLanes, Vector128.LoadUnsafe(ref glyph, 0 * VertexFloats) * scale, colour);
        var head1 = Vector128.ConditionalSelect(PositionLanes, Vector128.LoadUnsafe(ref glyph, 1 * VertexFloats) * scale, colour);
        var head2 = Vector128.ConditionalSelect(PositionLanes, Vector128.LoadUnsafe(ref glyph, 2 * VertexFloats) * scale, colour);
        var head3 = Vector128.ConditionalSelect(PositionLanes, Vector128.LoadUnsafe(ref glyph, 3 * VertexFloats) * scale, colour);
        var uv0 = Vector256.LoadUnsafe(ref glyph, (0 * VertexFloats) + 4);
        var uv1 = Vector256.LoadUnsafe(ref glyph, (1 * VertexFloats) + 4);
        var uv2 = Vector256.LoadUnsafe(ref glyph, (2 * VertexFloats) + 4);
        var uv3 = Vector256.LoadUnsafe(ref glyph, (3 * VertexFloats) + 4);
        var d = mesh.AddQuads(offsets.Length);
        ref var target = ref Unsafe.As<MeshVertex, float>(ref MemoryMarshal.GetReference(d));
        for (var k = 0; k < offsets.Length; k++)
        {
            var o = offsets[k];
            var offset = Vector128.Create(o.X, o.Y, o.Z, 0f);
            var at = (nuint)k * 4 * VertexFloats;
            Vector128.ConditionalSelect(PositionLanes, head0 + offset, colour).StoreUnsafe(ref target, at);
            uv0.StoreUnsafe(ref target, at + 4);
            Vector128.ConditionalSelect(PositionLanes, head1 + offset, colour).StoreUnsafe(ref target, at + VertexFloats);
            uv1.StoreUnsafe(ref target, at + VertexFloats + 4);
            Vector128.ConditionalSelect(PositionLanes, head2 + offset, colour).StoreUnsafe(ref target, at + (2 * VertexFloats));
            uv2.StoreUnsafe(ref target, at + (2 * VertexFloats) + 4);
            Vector128.ConditionalSelect(PositionLanes, head3 + offset, colour).StoreUnsafe(ref target, at + (3 * VertexFloats));
            uv3.StoreUnsafe(ref target, at + (3 * VertexFloats) + 4);
        }
    }

    /// <summary>The glyph quad <paramref name="q"/> coloured from the top of its line downwards.</summary>
    private void AddGradient(MeshBuilder? mesh, in Effect eff, ReadOnlySpan<MeshVertex> q, int line)
    {
        if (mesh is null || (uint)line >= (uint)lineCount)
        {
            return;
        }

        ref readonly var l = ref lineRecords[line];
        var perHeight = l.Height > 0 ? 1f / l.Height : 0f;
        var top = Vector128.Create(eff.color.R, eff.color.G, eff.color.B, eff.color.A);
        var range = Vector128.Create(eff.color2.R, eff.color2.G, eff.color2.B, eff.color2.A) - top;
        var alpha = Vector128.Create(1f, 1f, 1f, widgetAlpha);

        // Corners side by side share a y, so a colour.
        var c0 = GradientAt(top, range, alpha, (l.TopY - q[0].Position.Y) * perHeight);
        var c1 = q[1].Position.Y == q[0].Position.Y ? c0 : GradientAt(top, range, alpha, (l.TopY - q[1].Position.Y) * perHeight);
        var c2 = GradientAt(top, range, alpha, (l.TopY - q[2].Position.Y) * perHeight);
        var c3 = q[3].Position.Y == q[2].Position.Y ? c2 : GradientAt(top, range, alpha, (l.TopY - q[3].Position.Y) * perHeight);
        var d = mesh.AddQuads(1);
        var scale = Vector128.Create(inverseScale);
        for (var k = 0; k < 4; k++)
        {
            CopyScaled(q[k], ref d[k], scale);
        }

        d[0].Color = c0;
        d[1].Color = c1;
        d[2].Color = c2;
        d[3].Color = c3;
    }

    /// <summary>
    /// The gradient's colour at <paramref name="t"/> line heights below the line's top: all four channels
    /// at once, each worked out exactly as <see cref="ToColor8"/> would.
    /// </summary>
    private static Color8 GradientAt(Vector128<float> top, Vector128<float> range, Vector128<float> alpha, float t)
    {
        // A corner at no number at all gets no colour at all, as every channel of Math.Clamp's NaN would.
        if (float.IsNaN(t))
        {
            return default;
        }

        // The processor's own min and max, short and without branches, agree with Math.Clamp for every
        // value but NaN, which is turned into 0 before them, and the sign of zero, which no byte shows.
        var zero = Vector128<float>.Zero;
        var one = Vector128<float>.One;
        var v = Vector128.MinNative(Vector128.MaxNative(Vector128.Create(t), zero), one);
        v = (top + (range * v)) * alpha;
        v = Vector128.ConditionalSelect(Vector128.Equals(v, v), v, zero);
        var b = Vector128.ConvertToInt32Native(Vector128.MinNative(Vector128.MaxNative(v, zero), one) * 255f).AsUInt32();
        var halves = Vector128.Narrow(b, b);
        var bytes = Vector128.Narrow(halves, halves);
        return Unsafe.BitCast<uint, Color8>(bytes.AsUInt32().ToScalar());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void applyBar(int charIndex, in CharInfo info, bool strikeOut, float glyphLeft, float glyphRight)
    {
        if ((uint)info.line >= (uint)lineCount)
        {
            return;
        }

        // Bars of one span join across its characters on a line, so there are no gaps between glyph boxes;
        // a new span, a new line or a skipped character starts at the character's own left edge.
        var joined = info.line == lastLine && charIndex == lastChar + 1 && spanIndex == lastSpan;
        var left = joined ? lastLeft : glyphLeft;
        var right = glyphRight;
        lastLine = info.line;
        lastLeft = right;
        lastChar = charIndex;
        lastSpan = spanIndex;

        // A hidden character (an image placeholder) leaves its piece out, but the bar still joins across it.
        if (right <= left || !info.visible || vh is null)
        {
            return;
        }

        // A piece that carries on the one just drawn widens it instead: one quad per run of a span on a line.
        if (joined && vh.CurrentVertCount == barEndVertex && left == barRight)
        {
            var x = right * inverseScale;
            vh.VertexAt(barEndVertex - 3).Position.X = x;
            vh.VertexAt(barEndVertex - 2).Position.X = x;
            barRight = right;
            return;
        }

        AddBar(vh, lineRecords[info.line], strikeOut, left, right);
    }

    /// <summary>A new bar from <paramref name="left"/> to <paramref name="right"/> on <paramref name="line"/>.</summary>
    private void AddBar(MeshBuilder mesh, in TextLine line, bool strikeOut, float left, float right)
    {
        var thickness = barThickness;
        var top = strikeOut
            ? line.TopY - (line.Height / 2) + (thickness * 0.5f)
            : line.TopY - line.Height;
        var bottom = top - thickness;
        var d = mesh.AddQuads(1);
        for (var k = 0; k < 4; k++)
        {
            d[k] = temp3[k];
            d[k].Uv0 = barUv;
            d[k].Color = spanColor;
        }

        d[0].Position = new Vector3(left, top, 0f) * inverseScale;
        d[1].Position = new Vector3(right, top, 0f) * inverseScale;
        d[2].Position = new Vector3(right, bottom, 0f) * inverseScale;
        d[3].Position = new Vector3(left, bottom, 0f) * inverseScale;
        barEndVertex = mesh.CurrentVertCount;
        barRight = right;
    }

    /// <summary>
    /// Gives image span number <c>imagesPlaced</c> its child: the one made for it in an earlier rebuild when
    /// it is still there, else a new one, sized (w, h) and centred on the placeholder's box.
    /// </summary>
    private void PlaceImage(in Effect eff, int firstChar)
    {
        if (vh is null)
        {
            return;
        }

        var index = imagesPlaced++;
        UIRect child;
        if (index < imageChildren.Count && imageChildren[index] is { IsDestroyed: false } kept && ReferenceEquals(kept.Parent, Placement))
        {
            child = kept;
        }
        else
        {
            var go = SceneObject.CreateUI(ImageChildName);
            go.Placement.MoveUnder(Placement, keepWorldPlace: false);
            child = (UIRect)go.Placement;
            go.AttachComponent<UISprite>();
            if (index < imageChildren.Count)
            {
                imageChildren[index] = child;
            }
            else
            {
                imageChildren.Add(child);
            }
        }

        // Anchored at this rectangle's pivot, so the mesh's local coordinates are the child's position.
        var pivot = UIRect?.Pivot ?? new Vector2(0.5f, 0.5f);
        child.AnchorLow = pivot;
        child.AnchorHigh = pivot;
        child.Pivot = new Vector2(0.5f, 0.5f);
        child.Extent = new Vector2(eff.w, eff.h);
        var box = Shaper.Vertices.Slice(firstChar * 4, 4);
        var centre = (box[0].Position + box[2].Position) * (0.5f * inverseScale);
        child.AnchorOffset = new Vector2(centre.X, centre.Y);
    }

    private void RemoveSurplusImages()
    {
        for (var k = imageChildren.Count - 1; k >= imagesPlaced; k--)
        {
            var child = imageChildren[k];
            if (!child.IsDestroyed && ReferenceEquals(child.Parent, Placement))
            {
                Destroy(child.SceneObject);
            }

            imageChildren.RemoveAt(k);
        }
    }
}
