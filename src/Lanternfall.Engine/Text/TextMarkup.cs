/*
 * Parses one rich text tag at a time and keeps no state between calls. TextShaper.Measure calls
 * Read at a "<"; Read cuts out the text up to the next ">", matches it against the known forms and
 * passes values to TryColor, TryNumber or ReadQuad. The result says only what the tag is and how
 * many characters it spans: nesting, and whether a closing tag has anything to close, are left to
 * Measure, which holds the stacks. A malformed tag comes back as the default Tag, and Measure then
 * lays it out as plain text.
 */
using System.Globalization;

namespace Lanternfall.Engine;

/// <summary>Reads the engine's text tags: color, b, i, size and quad.</summary>
internal static class TextMarkup
{
    public enum TagKind
    {
        /// <summary>
        /// Must stay the zero value, so that the default Tag, which Read returns for a rejected
        /// tag, has this kind.
        /// </summary>
        None,
        Color,
        Bold,
        Italic,
        Size,
        Quad,
    }

    /// <summary>
    /// Length counts the whole tag with both brackets and is 0 when Kind is None, so check Kind
    /// before stepping over a tag. HasColor and HasSize tell a quad's missing attribute from one
    /// given as zero.
    /// </summary>
    public readonly record struct Tag(TagKind Kind, bool Closing, int Length, Color8 Color, float Size, float Width, bool HasColor, bool HasSize);

    /// <summary>
    /// Reads a tag starting at the "&lt;" at <paramref name="start"/>; Kind None when it is not one. A tag holds
    /// no "&lt;": a "&lt;" before the next "&gt;" means this one is plain text, and the look stops there, so
    /// reading every "&lt;" of a text looks at each character about once however many there are.
    /// </summary>
    public static Tag Read(string s, int start)
    {
        var next = s.AsSpan(start + 1).IndexOfAny('<', '>');
        if (next < 0 || s[start + 1 + next] == '<')
        {
            return default;
        }

        var end = start + 1 + next;

        var body = s.AsSpan(start + 1, end - start - 1);
        var length = end - start + 1;
        // A closing tag must match exactly, without spaces or attributes. Quad has no closing
        // form, so one is rejected and stays text.
        if (body.Length > 0 && body[0] == '/')
        {
            var kind = body[1..] switch
            {
                "color" => TagKind.Color,
                "b" => TagKind.Bold,
                "i" => TagKind.Italic,
                "size" => TagKind.Size,
                _ => TagKind.None,
            };
            return kind == TagKind.None ? default : new Tag(kind, true, length, default, 0, 0, false, false);
        }

        if (body.SequenceEqual("b"))
        {
            return new Tag(TagKind.Bold, false, length, default, 0, 0, false, false);
        }

        if (body.SequenceEqual("i"))
        {
            return new Tag(TagKind.Italic, false, length, default, 0, 0, false, false);
        }

        if (body.StartsWith("color="))
        {
            return TryColor(Unquote(body[6..]), out var c) ? new Tag(TagKind.Color, false, length, c, 0, 0, true, false) : default;
        }

        if (body.StartsWith("size="))
        {
            // Zero, negative and NaN sizes fail the comparison, which leaves the tag as text.
            return TryNumber(Unquote(body[5..]), out var size) && size > 0
                ? new Tag(TagKind.Size, false, length, default, size, 0, false, true)
                : default;
        }

        // The character after the name is checked so that a longer word such as "quadrant" is not
        // taken for a quad.
        if (body.StartsWith("quad") && (body.Length == 4 || body[4] == ' ' || body[4] == '/'))
        {
            return ReadQuad(body[4..], length);
        }

        return default;
    }

    public static bool TryColor(ReadOnlySpan<char> v, out Color8 color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            // Fails on no digits and on values beyond 32 bits. The digit count is looked at
            // afterwards, since it decides how the bits split into channels.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n))
            {
                return false;
            }

            switch (hex.Length)
            {
                case 3:
                    // One digit per channel: for #f80, n is 0xF80 and the digits F, 8 and 0 give
                    // 255, 136 and 0, with full alpha.
                    color = new Color8(Nibble(n >> 8), Nibble(n >> 4), Nibble(n), 255);
                    return true;
                case 4:
                    color = new Color8(Nibble(n >> 12), Nibble(n >> 8), Nibble(n >> 4), Nibble(n));
                    return true;
                case 6:
                    color = new Color8((byte)(n >> 16), (byte)(n >> 8), (byte)n, 255);
                    return true;
                case 8:
                    color = new Color8((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
                    return true;
                default:
                    return false;
            }
        }

        // Names match in lower case only, so "Red" is refused.
        Color8? named = v switch
        {
            "black" => new Color8(0, 0, 0, 255),
            "white" => new Color8(255, 255, 255, 255),
            "red" => new Color8(255, 0, 0, 255),
            "green" => new Color8(0, 128, 0, 255),
            "lime" => new Color8(0, 255, 0, 255),
            "blue" => new Color8(0, 0, 255, 255),
            "yellow" => new Color8(255, 255, 0, 255),
            "cyan" or "aqua" => new Color8(0, 255, 255, 255),
            "magenta" or "fuchsia" => new Color8(255, 0, 255, 255),
            "grey" or "gray" => new Color8(128, 128, 128, 255),
            "orange" => new Color8(255, 165, 0, 255),
            "purple" => new Color8(128, 0, 128, 255),
            "brown" => new Color8(165, 42, 42, 255),
            "silver" => new Color8(192, 192, 192, 255),
            "navy" => new Color8(0, 0, 128, 255),
            "maroon" => new Color8(128, 0, 0, 255),
            "olive" => new Color8(128, 128, 0, 255),
            "teal" => new Color8(0, 128, 128, 255),
            _ => null,
        };
        if (named is null)
        {
            return false;
        }

        color = named.Value;
        return true;
    }

    private static Tag ReadQuad(ReadOnlySpan<char> attributes, int length)
    {
        var size = 0f;
        var width = 1f;
        Color8 color = default;
        bool hasSize = false, hasColor = false;
        var rest = attributes.Trim();
        // The closing slash goes before the split, or it would stick to the last value: "20/" does
        // not parse as a number.
        if (rest.EndsWith("/"))
        {
            rest = rest[..^1].TrimEnd();
        }

        while (rest.Length > 0)
        {
            // Items are split at spaces before quotes are removed, so a quoted value cannot hold a
            // space. An item without a name and "=" rejects the whole tag.
            var space = rest.IndexOf(' ');
            var item = space < 0 ? rest : rest[..space];
            rest = space < 0 ? default : rest[(space + 1)..].TrimStart();
            var eq = item.IndexOf('=');
            if (eq <= 0)
            {
                return default;
            }

            var name = item[..eq];
            var value = Unquote(item[(eq + 1)..]);
            if (name.SequenceEqual("size"))
            {
                if (!TryNumber(value, out size))
                {
                    return default;
                }

                hasSize = true;
            }
            else if (name.SequenceEqual("width"))
            {
                // A ratio of an image with no height is infinite; it reserves no room rather than failing the tag.
                if (!TryNumber(value, out width))
                {
                    width = 0;
                }
            }
            else if (name.SequenceEqual("color"))
            {
                if (!TryColor(value, out color))
                {
                    return default;
                }

                hasColor = true;
            }

            // Other attributes (material, x, y, height) are accepted and have no effect here.
        }

        // A number that parses can still be infinite, NaN or negative. The width is multiplied
        // into the quad's advance, so such a value would spoil every pen position after it.
        if (!float.IsFinite(width) || width < 0)
        {
            width = 0;
        }

        return new Tag(TagKind.Quad, false, length, color, Math.Max(0, size), width, hasColor, hasSize);
    }

    private static bool TryNumber(ReadOnlySpan<char> v, out float value)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Only a matching pair is removed; a lone quote stays and makes the number or colour fail.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Times 17 repeats the digit, 0x8 to 0x88, so 0 to 15 spans 0 to 255. The mask drops the
    /// higher digits that callers leave in n.
    /// </summary>
    private static byte Nibble(uint n) => (byte)((n & 0xF) * 17);
}
