using System.Numerics;
using System.Runtime.InteropServices;
using Lanternfall.Engine;

namespace Lanternfall.Client.Ui;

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
    /// Per-character facts of the text most recently parsed by any rich text widget, indexed by position in
    /// the parsed text. Grows in steps of <see cref="charsCacheStep"/> and never shrinks; entries past the
    /// text's end hold reset values and stale lines.
    /// </summary>
    public static CharInfo[] chars = new CharInfo[charsCacheStep];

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
    private bool[] inGradient = new bool[charsCacheStep];
    private string parsedTextValue = string.Empty;
    private MeshBuilder? vh;
    private TextGenerator? underscoreGenerator;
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
                SetVerticesDirty();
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

        for (var k = 0; k < current.Length; k++)
        {
            ref var e = ref current[k];
            e.visible = true;
            e.outlineDeep = 0;
            e.gradientDeep = 0;
            e.shadowDeep = 0;
            e.underlineDeep = 0;
            e.strickoutDeep = 0;
            e.clickDeep = 0;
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
        var settings = GetGenerationSettings(size);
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

        var gen = CachedTextGenerator;
        gen.Populate(parsedTextValue, settings);

        // Laying out the text may have grown the atlas and moved the bar's glyph.
        if (hasBars && FontForRendering.AtlasVersion != atlasBefore)
        {
            LayOutUnderscore(settings);
        }

        var n = parsedTextValue.Length;
        var cache = chars;
        var lines = gen.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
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
        var verts = CachedTextGenerator.Vertices;
        var count = Math.Min(drawnCount, verts.Length / 4);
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
            switch (eff.tag)
            {
                case Tags.Image:
                    // One child per image span, whatever the length of its placeholder.
                    if (from < to)
                    {
                        PlaceImage(eff, from);
                    }

                    break;
                case Tags.Text:
                    // Most characters are plain: drawn as generated, without the per-effect path.
                    for (var c = from; c < to; c++)
                    {
                        var q = verts.Slice(c * 4, 4);
                        if (!inGradient[c] && cache[c].visible && q[0].Position != q[2].Position)
                        {
                            q.CopyTo(temp);
                            ci.visible = true;
                            submit();
                        }
                    }

                    break;
                case Tags.Shadow or Tags.Click:
                    break;
                default:
                    spanColor = ToColor8(eff.color.R, eff.color.G, eff.color.B, eff.color.A * widgetAlpha);
                    for (var c = from; c < to; c++)
                    {
                        ci = cache[c];
                        renderEffect(eff, c);
                    }

                    break;
            }
        }

        RemoveSurplusImages();
    }

    /// <summary>Draws character <paramref name="charIndex"/> as span <paramref name="eff"/> asks.</summary>
    internal void renderEffect(in Effect eff, int charIndex)
    {
        var q = CachedTextGenerator.Vertices.Slice(charIndex * 4, 4);

        // Outlines and gradients redraw the glyph: nothing to do for markup, spaces and hidden characters.
        var drawsGlyph = ci.visible && q[0].Position != q[2].Position;
        switch (eff.tag)
        {
            case Tags.Outline when ci.outlineDeep == eff.deep && drawsGlyph:
                q.CopyTo(temp);
                applyOutline(eff);
                break;
            case Tags.Text when !inGradient[charIndex] && drawsGlyph:
                q.CopyTo(temp);
                submit();
                break;
            case Tags.Gradient when ci.gradientDeep == eff.deep && drawsGlyph:
                q.CopyTo(temp);
                applyGradient(eff);
                break;
            // A bar needs only the glyph box's left and right edges.
            case Tags.Underline when ci.underlineDeep == eff.deep:
                applyBar(charIndex, strikeOut: false, q[0].Position.X, q[1].Position.X);
                break;
            case Tags.Strickout when ci.strickoutDeep == eff.deep:
                applyBar(charIndex, strikeOut: true, q[0].Position.X, q[1].Position.X);
                break;
        }
    }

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

        for (var k = 0; k < 4; k++)
        {
            temp[k].Position *= inverseScale;
        }

        vh.AddQuad(temp[0], temp[1], temp[2], temp[3]);
    }

    internal void applyText() => submit();

    internal void applyOutline(in Effect eff)
    {
        // Every copy is the character's quad moved: nothing to add for markup, spaces or hidden characters.
        if (vh is null || !ci.visible || temp[0].Position == temp[2].Position)
        {
            return;
        }

        var precision = Math.Min(eff.precision, MaxOutlinePrecision);
        if (precision != outlineTrigFor)
        {
            for (var k = 1; k <= precision; k++)
            {
                var theta = k * (1.5707964f / (precision + 1));
                outlineCos[k - 1] = MathF.Cos(theta);
                outlineSin[k - 1] = MathF.Sin(theta);
            }

            outlineTrigFor = precision;
        }

        // Scaled once here rather than for every copy.
        for (var k = 0; k < 4; k++)
        {
            temp2[k] = temp[k];
            temp2[k].Position *= inverseScale;
            temp2[k].Color = spanColor;
        }

        var s = eff.size * inverseScale;
        applyOutlineOnce(precision, -s, 0f, -s, s);
        applyOutlineOnce(precision, s, 0f, s, s);
        applyOutlineOnce(precision, 0f, -s, s, -s);
        applyOutlineOnce(precision, 0f, s, -s, -s);
    }

    internal void applyOutlineOnce(in Effect eff, float dx, float dy, float rx, float ry)
        => applyOutlineOnce(Math.Min(eff.precision, MaxOutlinePrecision), dx * inverseScale, dy * inverseScale, rx * inverseScale, ry * inverseScale);

    internal void applyGradient(in Effect eff)
    {
        var lines = CachedTextGenerator.Lines;
        if ((uint)ci.line >= (uint)lines.Count)
        {
            return;
        }

        var line = lines[ci.line];
        var perHeight = line.Height > 0 ? 1f / line.Height : 0f;
        var top = eff.color;
        var bottom = eff.color2;
        for (var k = 0; k < 4; k++)
        {
            var t = Math.Clamp((line.TopY - temp[k].Position.Y) * perHeight, 0f, 1f);
            temp[k].Color = ToColor8(
                top.R + ((bottom.R - top.R) * t),
                top.G + ((bottom.G - top.G) * t),
                top.B + ((bottom.B - top.B) * t),
                (top.A + ((bottom.A - top.A) * t)) * widgetAlpha);
        }

        submit();
    }

    internal void applyUnderline(in Effect eff, int charIndex) => applyBar(charIndex, strikeOut: false, temp[0].Position.X, temp[1].Position.X);

    internal void applyStrickout(in Effect eff, int charIndex) => applyBar(charIndex, strikeOut: true, temp[0].Position.X, temp[1].Position.X);

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var drawable = UIRect is not null && FontSize > 0 && (Font is { IsDestroyed: false } || Font.DefaultOrNull is not null);
        if (!drawable)
        {
            base.OnPopulateMesh(vh);
            return;
        }

        if (!parse())
        {
            if (visibleLimit < 0)
            {
                imagesPlaced = 0;
                RemoveSurplusImages();
                base.OnPopulateMesh(vh);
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
        inverseScale = 1f / PixelsPerUnit;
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

    private void LayOutUnderscore(in TextGenerationSettings settings)
    {
        var gen = underscoreGenerator ??= new TextGenerator();
        gen.Populate("_", settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow });
        gen.Vertices[..4].CopyTo(temp3);
    }

    /// <summary>One main copy and its extra copies over a quarter circle; <c>temp2</c> holds the scaled, coloured quad.</summary>
    private void applyOutlineOnce(int precision, float dx, float dy, float rx, float ry)
    {
        AddMoved(new Vector3(dx, dy, 0f));
        for (var n = 0; n < precision; n++)
        {
            AddMoved(new Vector3(outlineCos[n] * rx, outlineSin[n] * ry, 0f));
        }
    }

    private void AddMoved(Vector3 offset)
    {
        var v0 = temp2[0];
        var v1 = temp2[1];
        var v2 = temp2[2];
        var v3 = temp2[3];
        v0.Position += offset;
        v1.Position += offset;
        v2.Position += offset;
        v3.Position += offset;
        vh!.AddQuad(v0, v1, v2, v3);
    }

    private void applyBar(int charIndex, bool strikeOut, float glyphLeft, float glyphRight)
    {
        var lines = CachedTextGenerator.Lines;
        if ((uint)ci.line >= (uint)lines.Count)
        {
            return;
        }

        var line = lines[ci.line];
        var thickness = barThickness;

        // Bars of one span join across its characters on a line, so there are no gaps between glyph boxes;
        // a new span, a new line or a skipped character starts at the character's own left edge.
        var joined = ci.line == lastLine && charIndex == lastChar + 1 && spanIndex == lastSpan;
        var left = joined ? lastLeft : glyphLeft;
        var right = glyphRight;
        lastLine = ci.line;
        lastLeft = right;
        lastChar = charIndex;
        lastSpan = spanIndex;

        // A hidden character (an image placeholder) leaves its piece out, but the bar still joins across it.
        if (right <= left || !ci.visible || vh is null)
        {
            return;
        }

        // A piece that carries on the one just drawn widens it instead: one quad per run of a span on a line.
        // Most pieces do, so the quad is only filled in for a piece that starts a bar.
        if (joined && vh.CurrentVertCount == barEndVertex && left == barRight)
        {
            vh.VertexAt(barEndVertex - 3).Position.X = right * inverseScale;
            vh.VertexAt(barEndVertex - 2).Position.X = right * inverseScale;
            barRight = right;
            return;
        }

        var uv = barUv;
        var color = spanColor;
        var top = strikeOut
            ? line.TopY - (line.Height / 2) + (thickness * 0.5f)
            : line.TopY - line.Height;
        var bottom = top - thickness;
        for (var k = 0; k < 4; k++)
        {
            temp[k] = temp3[k];
            temp[k].Uv0 = uv;
            temp[k].Color = color;
        }

        temp[0].Position = new Vector3(left, top, 0f) * inverseScale;
        temp[1].Position = new Vector3(right, top, 0f) * inverseScale;
        temp[2].Position = new Vector3(right, bottom, 0f) * inverseScale;
        temp[3].Position = new Vector3(left, bottom, 0f) * inverseScale;
        vh.AddQuad(temp[0], temp[1], temp[2], temp[3]);
        barEndVertex = vh.CurrentVertCount;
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
        if (index < imageChildren.Count && imageChildren[index] is { IsDestroyed: false } kept && ReferenceEquals(kept.Parent, Transform))
        {
            child = kept;
        }
        else
        {
            var go = SceneObject.CreateUi(ImageChildName);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            child = (UIRect)go.Transform;
            go.AddComponent<UISprite>();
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
        child.AnchorMin = pivot;
        child.AnchorMax = pivot;
        child.Pivot = new Vector2(0.5f, 0.5f);
        child.SizeDelta = new Vector2(eff.w, eff.h);
        var box = CachedTextGenerator.Vertices.Slice(firstChar * 4, 4);
        var centre = (box[0].Position + box[2].Position) * (0.5f * inverseScale);
        child.AnchoredPosition = new Vector2(centre.X, centre.Y);
    }

    private void RemoveSurplusImages()
    {
        for (var k = imageChildren.Count - 1; k >= imagesPlaced; k--)
        {
            var child = imageChildren[k];
            if (!child.IsDestroyed && ReferenceEquals(child.Parent, Transform))
            {
                Destroy(child.SceneObject);
            }

            imageChildren.RemoveAt(k);
        }
    }
}
