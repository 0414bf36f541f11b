namespace Lanternfall.Engine;

/// <summary>Where a face's CFF outlines lie, as checked by <see cref="CffOutlineCheck.Open"/>: the charstrings and the subroutines they call.</summary>
internal sealed class CffOutlines(
    int tableOffset,
    int tableLength,
    CffOutlineCheck.Index charstrings,
    CffOutlineCheck.Index globalSubrs,
    CffOutlineCheck.Index topSubrs,
    CffOutlineCheck.Index[]? fontSubrs,
    int fdSelect)
{
    public int TableOffset => tableOffset;

    public int TableLength => tableLength;

    public CffOutlineCheck.Index Charstrings => charstrings;

    public CffOutlineCheck.Index GlobalSubrs => globalSubrs;

    /// <summary>The local subroutines of the top dictionary (a face that is not CID-keyed).</summary>
    public CffOutlineCheck.Index TopSubrs => topSubrs;

    /// <summary>The local subroutines of each font dictionary of a CID-keyed face; null for other faces.</summary>
    public CffOutlineCheck.Index[]? FontSubrs => fontSubrs;

    /// <summary>Where the font dictionary selector starts in the table; -1 without one.</summary>
    public int FdSelect => fdSelect;

    /// <summary>The local subroutines of the font dictionary a glyph is in; false when the selector names none that exists.</summary>
    public bool TryFontSubrs(ReadOnlySpan<byte> cff, int glyph, out CffOutlineCheck.Index subrs)
    {
        var font = fontSubrs is null ? -1 : CffOutlineCheck.SelectFont(cff, fdSelect, glyph);
        if (font < 0 || font >= fontSubrs!.Length)
        {
            subrs = default;
            return false;
        }

        subrs = fontSubrs[font];
        return true;
    }
}
