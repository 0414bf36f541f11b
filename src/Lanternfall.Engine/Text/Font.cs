using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Lanternfall.Engine;

/// <summary>
/// A TrueType or OpenType face (glyf or CFF outlines; the first face of a .ttc collection) with a glyph atlas that grows at run time. Glyphs
/// are rasterised on first use at each pixel size into an <see cref="TextureFormat.Alpha8"/> texture; when
/// the atlas is full it doubles, which changes every glyph's texture coordinates: <see cref="AtlasVersion"/>
/// (and <see cref="AtlasGrowthCount"/> over all fonts) tell meshes built earlier that they are stale.
/// Bold is made by thickening the outline's bitmap; italic is left to the layout (a slant of the quad).
/// </summary>
public sealed unsafe class Font : EngineObject
{
    private const int InitialAtlasSize = 512;
    private const int MaxAtlasSize = 4096;
    private const int Padding = 1;

    /// <summary>The file Debian's fonts-wqy-microhei installs (Chinese and Latin).</summary>
    public const string DebianFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>
    /// The longest font file read: the largest CJK collections are about 120 MB. A longer file is refused as a
    /// damaged one is, before it is read.
    /// </summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly StbTrueType.stbtt_fontinfo info = new();
    private readonly Dictionary<long, GlyphInfo> glyphs = [];
    private readonly Dictionary<int, int> glyphIndices = [];

    // Per glyph: 0 not looked at yet, 1 its outline is sound, 2 it is not (drawn empty).
    private readonly byte[] glyphChecks;
    private readonly int length;
    private readonly FontFileCheck.Layout layout;
    private bool reportedBadGlyph;
    private byte* data;
    private byte[] scratch = new byte[64 * 64];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    private Font(byte[] bytes, string name)
    {
        Name = name;
        // The rasterizer trusts every offset in the file: each one it follows is checked first.
        try
        {
            layout = FontFileCheck.CheckDirectory(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font '{name}' cannot be used: {e.Message}.", e);
        }

        length = bytes.Length;
        data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        try
        {
            if (StbTrueType.stbtt_InitFont(info, data, layout.FaceOffset) == 0)
            {
                throw new InvalidDataException($"Font '{name}' is not a TrueType font or collection.");
            }

            FontFileCheck.CheckTables(info, new ReadOnlySpan<byte>(data, length), layout);
        }
        catch (InvalidDataException e)
        {
            NativeMemory.Free(data);
            data = null;
            throw e.Message.StartsWith("Font '", StringComparison.Ordinal) ? e : new InvalidDataException($"Font '{name}' cannot be used: {e.Message}.", e);
        }

        glyphChecks = new byte[info.numGlyphs];

        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        UnitsAscent = ascent;
        UnitsDescent = descent;
        UnitsLineGap = lineGap;
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        Atlas = new Texture(InitialAtlasSize, InitialAtlasSize, TextureFormat.Alpha8, name + " atlas");
        AtlasVersion = 1;
    }

    ~Font()
    {
        FreeData();
    }

    /// <summary>Counts atlas growths of every font; glyph texture coordinates placed before one are stale.</summary>
    public static int AtlasGrowthCount
    {
        get => EngineContext.Current.AtlasGrowthCount;
        internal set => EngineContext.Current.AtlasGrowthCount = value;
    }

    /// <summary>
    /// The file the default font is read from (the engine options' font path, which the host found or took from
    /// its settings); null reads <see cref="FallbackFontPath"/>. Another path makes <see cref="Default"/> load
    /// afresh on next use.
    /// </summary>
    public static string? DefaultFontPath
    {
        get => EngineContext.Current.DefaultFontPath;
        set
        {
            if (value == EngineContext.Current.DefaultFontPath)
            {
                return;
            }

            EngineContext.Current.DefaultFontPath = value;

            // Texts notice the new font and rebuild; the old one stays alive for meshes that still point at it.
            EngineContext.Current.DefaultFont = null;
        }
    }

    /// <summary>
    /// The font read when <see cref="DefaultFontPath"/> is not set or cannot be read (missing, damaged); by
    /// default <see cref="DebianFontPath"/>.
    /// </summary>
    public static string? FallbackFontPath
    {
        get => EngineContext.Current.FallbackFontPath;
        set
        {
            if (value != EngineContext.Current.FallbackFontPath)
            {
                EngineContext.Current.FallbackFontPath = value;
                EngineContext.Current.DefaultFont = null;
            }
        }
    }

    /// <summary>
    /// The engine's default font (Chinese and Latin), loaded on first use. A font path that cannot be read is
    /// logged as an error once, and the fallback font is read instead.
    /// </summary>
    public static Font Default
    {
        get
        {
            var context = EngineContext.Current;
            if (context.DefaultFont is null || context.DefaultFont.IsDestroyed)
            {
                context.DefaultFont = LoadDefault();
            }

            return context.DefaultFont;
        }
    }

    /// <summary>The default font if something loaded it already.</summary>
    internal static Font? DefaultIfLoaded => EngineContext.Current.DefaultFont;

    /// <summary>
    /// The default font, or null when it cannot be loaded; the failure is logged once per font path, so a
    /// machine without the font does not fill the log every frame.
    /// </summary>
    public static Font? DefaultOrNull
    {
        get
        {
            var context = EngineContext.Current;
            if (context.DefaultFont is { IsDestroyed: false } loaded)
            {
                return loaded;
            }

            if (context.FailedFontPath is not null && context.FailedFontPath == (DefaultFontPath ?? string.Empty))
            {
                return null;
            }

            try
            {
                return Default;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                context.FailedFontPath = DefaultFontPath ?? string.Empty;
                Log.Error($"Cannot load the default font: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>The glyph atlas; one byte of coverage per texel.</summary>
    public Texture Atlas { get; }

    /// <summary>Grows whenever glyph texture coordinates change (the atlas grew or was cleared).</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Number of glyphs in the atlas.</summary>
    public int GlyphCount => glyphs.Count;

    internal float UnitsAscent { get; }

    internal float UnitsDescent { get; }

    internal float UnitsLineGap { get; }

    internal float UnitsPerEm { get; }

    private static Font LoadDefault()
    {
        if (DefaultFontPath is { } set && set != FallbackFontPath)
        {
            try
            {
                if (!File.Exists(set) && !Directory.Exists(set))
                {
                    throw new FileNotFoundException($"The font file '{set}' set for the default font does not exist.", set);
                }

                return FromFile(set);
            }
            catch (Exception e) when (FallbackFontPath is not null && e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                if (EngineContext.Current.ReportedFontPath != set)
                {
                    EngineContext.Current.ReportedFontPath = set;
                    Log.Error($"Cannot load the default font: {e.Message} Texts use {FallbackFontPath} instead.");
                }
            }
        }

        var path = FallbackFontPath ?? DefaultFontPath
            ?? throw new FileNotFoundException("No font file is set for the default font.");
        return FromFile(path);
    }

    public static Font FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            throw new FileNotFoundException($"Font file '{path}' does not exist; install fonts-wqy-microhei or set the font path (Device:FontPath).", path);
        }

        return new Font(BoundedFile.ReadAll(path, MaxFileBytes, "font file"), Path.GetFileNameWithoutExtension(path));
    }

    public static Font FromBytes(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new Font(bytes, name);
    }

    /// <summary>Pixels per font unit at a font size (the em square is <paramref name="pixelSize"/> pixels).</summary>
    public float ScaleFor(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>Height above the baseline at a size, in pixels.</summary>
    public float Ascent(float pixelSize) => UnitsAscent * ScaleFor(pixelSize);

    /// <summary>Depth below the baseline at a size, in pixels (negative).</summary>
    public float Descent(float pixelSize) => UnitsDescent * ScaleFor(pixelSize);

    /// <summary>Baseline-to-baseline distance at a size without extra spacing, in pixels.</summary>
    public float LineHeight(float pixelSize) => (UnitsAscent - UnitsDescent + UnitsLineGap) * ScaleFor(pixelSize);

    public bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The kerning adjustment between two characters at a size, in pixels.</summary>
    public float Kerning(int first, int second, int pixelSize)
    {
        var a = GlyphIndex(first);
        var b = GlyphIndex(second);
        ObjectDisposedException.ThrowIf(data is null, this);
        return a == 0 || b == 0 ? 0f : StbTrueType.stbtt_GetGlyphKernAdvance(info, a, b) * ScaleFor(pixelSize);
    }

    /// <summary>The glyph of a character at a pixel size, rasterised into the atlas on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize, bool bold)
    {
        ObjectDisposedException.ThrowIf(data is null, this);
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = ((long)codepoint << 12) | ((long)pixelSize << 1) | (bold ? 1L : 0L);
        if (glyphs.TryGetValue(key, out var glyph))
        {
            return glyph;
        }

        glyph = Rasterize(GlyphIndex(codepoint), pixelSize, bold);
        glyphs[key] = glyph;
        return glyph;
    }

    /// <summary>The texture coordinates (u0, v0, u1, v1) of a glyph's bitmap in the current atlas.</summary>
    public System.Numerics.Vector4 GetUv(in GlyphInfo glyph)
    {
        float w = Atlas.Width;
        float h = Atlas.Height;
        var r = glyph.AtlasRect;
        return new System.Numerics.Vector4(r.X / w, r.Y / h, r.MaxX / w, r.MaxY / h);
    }

    private protected override void OnDestroyObject()
    {
        DestroyAtOnce(Atlas);
        FreeData();
        GC.SuppressFinalize(this);
    }

    private void FreeData()
    {
        if (data is not null)
        {
            NativeMemory.Free(data);
            data = null;
        }
    }

    private int GlyphIndex(int codepoint)
    {
        if (!glyphIndices.TryGetValue(codepoint, out var index))
        {
            index = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);

            // A map that names a glyph the font does not have would make the metrics lookups read past their table.
            if (index < 0 || index >= info.numGlyphs)
            {
                index = 0;
            }

            glyphIndices[codepoint] = index;
        }

        return index;
    }

    /// <summary>Whether a glyph's outline can be read safely; a damaged one is reported once per font and drawn empty.</summary>
    private bool IsSound(int glyphIndex)
    {
        var state = glyphChecks[glyphIndex];
        if (state == 0)
        {
            state = FontFileCheck.GlyphIsSound(info, new ReadOnlySpan<byte>(data, length), layout, glyphIndex) ? (byte)1 : (byte)2;
            glyphChecks[glyphIndex] = state;
            if (state == 2 && !reportedBadGlyph)
            {
                reportedBadGlyph = true;
                Log.Error($"Font '{Name}' has a damaged outline (glyph {glyphIndex}); such glyphs are left empty.");
            }
        }

        return state == 1;
    }

    private GlyphInfo Rasterize(int glyphIndex, int pixelSize, bool bold)
    {
        var scale = ScaleFor(pixelSize);
        int advance, lsb, x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyphIndex, &advance, &lsb);
        var extra = bold ? Math.Max(1, pixelSize / 14) : 0;
        var adv = (advance * scale) + extra;
        if (!IsSound(glyphIndex))
        {
            return new GlyphInfo(adv, 0, 0, 0, 0, default);
        }

        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        var w = x1 - x0;
        var h = y1 - y0;

        // A box from a damaged header could ask for a bitmap larger than any atlas.
        var most = Math.Min(MaxAtlasSize / 2, (4 * pixelSize) + 16);
        if (w <= 0 || h <= 0 || w > most || h > most)
        {
            return new GlyphInfo(adv, 0, 0, 0, 0, default);
        }

        if (scratch.Length < w * h)
        {
            scratch = new byte[w * h * 2];
        }

        fixed (byte* s = scratch)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, s, w, h, w, scale, scale, glyphIndex);
        }

        var bw = w + extra;
        var place = Place(bw, h);
        var pixels = Atlas.Pixels;
        var aw = Atlas.Width;

        // The bitmap comes top row first; the atlas keeps the bottom row first.
        for (var row = 0; row < h; row++)
        {
            var dst = ((place.Y + (h - 1 - row)) * aw) + place.X;
            var src = row * w;
            for (var x = 0; x < bw; x++)
            {
                var v = 0;
                for (var k = 0; k <= extra; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < w)
                    {
                        v = Math.Max(v, scratch[src + sx]);
                    }
                }

                pixels[dst + x] = (byte)v;
            }
        }

        var rect = new PixelRect(place.X, place.Y, bw, h);
        Atlas.MarkDirty(rect);

        // stb measures y downward from the baseline; glyph boxes here are y up.
        return new GlyphInfo(adv, x0, -y1, bw, h, rect);
    }

    private (int X, int Y) Place(int w, int h)
    {
        while (true)
        {
            if (shelfX + w + Padding > Atlas.Width)
            {
                shelfY += shelfHeight + Padding;
                shelfX = 0;
                shelfHeight = 0;
            }

            if (shelfY + h + Padding <= Atlas.Height && w + Padding <= Atlas.Width)
            {
                var at = (shelfX + Padding, shelfY + Padding);
                shelfX += w + Padding;
                shelfHeight = Math.Max(shelfHeight, h);
                return at;
            }

            Grow();
        }
    }

    private void Grow()
    {
        if (Atlas.Width >= MaxAtlasSize && Atlas.Height >= MaxAtlasSize)
        {
            // Full at the largest size: start again; meshes re-request their glyphs.
            Array.Clear(Atlas.Pixels);
            Atlas.MarkDirty(new PixelRect(0, 0, Atlas.Width, Atlas.Height));
            glyphs.Clear();
            shelfX = shelfY = shelfHeight = 0;
        }
        else if (Atlas.Width <= Atlas.Height)
        {
            // Wider: the shelf in progress gets room to its right; texels keep their places.
            Atlas.Resize(Atlas.Width * 2, Atlas.Height);
        }
        else
        {
            Atlas.Resize(Atlas.Width, Atlas.Height * 2);
        }

        AtlasVersion++;
        AtlasGrowthCount++;
    }
}
