using System.Globalization;
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Reads the rich text markup one tag at a time: our own tags become effect spans, the engine's own tags
/// (color, b, i, size) are kept as written, image tags leave an invisible placeholder quad in the text. One
/// parser per widget, reused for every parse; nothing here allocates in steady state except image names
/// that differ from the last parse's.
/// </summary>
public sealed class UIRichTextParser
{
    /// <summary>
    /// The tag names, tried in this order as prefixes of the text after "&lt;": "image" has to come before
    /// "i", and each match moves the read position on, so the last entry that matched wins.
    /// </summary>
    public static readonly TagPattern[] patterns =
    [
        new("size", UIRichText.Tags.Size),
        new("color", UIRichText.Tags.Color),
        new("image", UIRichText.Tags.Image),
        new("shadow", UIRichText.Tags.Shadow),
        new("outline", UIRichText.Tags.Outline),
        new("text", UIRichText.Tags.Text),
        new("gradient", UIRichText.Tags.Gradient),
        new("underline", UIRichText.Tags.Underline),
        new("strickout", UIRichText.Tags.Strickout),
        new("click", UIRichText.Tags.Click),
        new("i", UIRichText.Tags.I),
        new("b", UIRichText.Tags.B),
    ];

    internal const string ErrorText = "[Rich text error]";

    private readonly StringBuilder sb = new(64);

    // Image names of the previous parses by the image's place in the text, so that rebuilding the same text
    // hands out the same arrays instead of cutting the names again.
    private readonly List<string[]> namesCache = [];
    private string src = string.Empty;
    private int i;
    private int iend;
    private int ilast;
    private bool error;
    private bool readFailed;
    private int imagesSeen;

    /// <summary>Starts a parse of <paramref name="text"/>.</summary>
    public void reset(string text)
    {
        src = text ?? string.Empty;
        sb.Clear();
        i = 0;
        ilast = 0;
        iend = src.Length;
        error = false;
        imagesSeen = 0;
    }

    /// <summary>
    /// Consumes the next tag. True when a tag was consumed; false when the parse has ended, normally or by
    /// error. <paramref name="ret"/> is true only when this call closed one of our own tags, and
    /// <paramref name="eff"/> then holds the finished span. Values not written in an opening tag are left as
    /// <paramref name="eff"/> held them.
    /// </summary>
    public bool parseEffect(Stack<UIRichText.Effect> es, ref UIRichText.Effect eff, out bool ret)
    {
        ArgumentNullException.ThrowIfNull(es);
        ret = false;
        var a = i < iend ? src.IndexOf('<', i) : -1;
        if (a < 0)
        {
            return close(false);
        }

        i = a + 1;
        var gt = src.IndexOf('>', i);
        if (gt < 0)
        {
            return close(false);
        }

        // A ">" exists at or after i, so reading the character at i is safe even at the very end of the
        // source: a closing "</b>" or "</i>" as the last four characters is still a tag.
        var b = gt + 1;
        var closing = src[i] == '/';
        if (closing)
        {
            i++;
        }

        var kind = UIRichText.Tags.Unknown;
        foreach (var p in patterns)
        {
            if (src.AsSpan(i).StartsWith(p.name, StringComparison.Ordinal))
            {
                i += p.name.Length;
                kind = p.tag;
            }
        }

        if (kind == UIRichText.Tags.Unknown)
        {
            // No escape exists: an unknown tag ends the markup, and it and the rest read as written.
            return close(false);
        }

        var engineTag = kind <= UIRichText.Tags.Size;
        if (closing)
        {
            if (es.Count == 0)
            {
                return close(true);
            }

            eff = es.Pop();
            if (eff.tag != kind)
            {
                return close(true);
            }

            if (engineTag)
            {
                // The opening tag went out when it was read; the text since and this closing tag follow it.
                addString(ilast, b);
            }
            else
            {
                addString(ilast, a);
                eff.ib = sb.Length;
                ret = true;
            }
        }
        else
        {
            eff.deep = unchecked((byte)es.Count);
            eff.tag = kind;
            addString(ilast, a);
            if (engineTag)
            {
                // Passed through at once rather than copied whole when it closes, so text inside it (and our
                // own tags inside it) is written once, where the spans inside it point.
                eff.ia = a;
                addString(a, b);
            }
            else
            {
                eff.ia = sb.Length;
            }

            if (src[i] == '=')
            {
                i++;
                readFailed = false;
                readValues(ref eff, gt);
                if (readFailed)
                {
                    return close(true);
                }
            }

            es.Push(eff);
        }

        i = b;
        ilast = b;
        return true;
    }

    /// <summary>Ends the parse: with <paramref name="error"/> the text becomes the error text, else the rest of the source is copied. Always false.</summary>
    public bool close(bool error)
    {
        if (error)
        {
            this.error = true;
            sb.Clear();
            sb.Append(ErrorText);
        }
        else
        {
            addString(ilast, iend);
            ilast = iend;
        }

        i = iend;
        return false;
    }

    /// <summary>The parsed text.</summary>
    public string toString() => sb.ToString();

    /// <summary>Whether the parsed text equals <paramref name="text"/>, so a caller can keep its string.</summary>
    public bool textEquals(string? text) => text is not null && sb.Equals(text.AsSpan());

    public bool isError() => error;

    private void readValues(ref UIRichText.Effect eff, int gt)
    {
        switch (eff.tag)
        {
            case UIRichText.Tags.Image:
                eff.w = parseInt();
                eff.h = parseInt();
                eff.args = parseNames(gt);
                if (!readFailed)
                {
                    sb.Append("<quad size=");
                    appendNumber(eff.w);
                    sb.Append(" width=");
                    appendNumber(eff.w / eff.h);
                    sb.Append(" color=#0000 />");
                }

                break;
            case UIRichText.Tags.Outline:
                eff.size = parseInt();
                eff.precision = parseInt();
                eff.color = parseColor();
                break;
            case UIRichText.Tags.Gradient:
                eff.color = parseColor();
                eff.color2 = parseColor();
                break;
            case UIRichText.Tags.Underline:
            case UIRichText.Tags.Strickout:
                eff.color = parseColor();
                break;
        }
    }

    /// <summary>A float in the general format, at most seven significant digits, "." as decimal point.</summary>
    private void appendNumber(float value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var written, "G7", CultureInfo.InvariantCulture);
        sb.Append(digits[..written]);
    }

    private void addString(int a, int b)
    {
        if (b > a)
        {
            sb.Append(src, a, b - a);
        }
    }

    /// <summary>The character at k; reading past the end of the source fails the tag.</summary>
    private char at(int k)
    {
        if ((uint)k < (uint)iend)
        {
            return src[k];
        }

        readFailed = true;
        return '\0';
    }

    private static bool isDelimiter(char c) => c is ',' or '>';

    // Digits are not checked: a stray character counts by its code, giving a wrong value rather than an error.
    private int parseInt()
    {
        if (i >= iend)
        {
            i++;
            return 0;
        }

        var value = 0;
        while (i < iend && !isDelimiter(src[i]))
        {
            value = unchecked((value * 10) + (src[i] - 48));
            i++;
        }

        i++;
        return value;
    }

    /// <summary>
    /// The names of an image tag: everything up to the tag's "&gt;", split at ",", so that several frames can
    /// be named. When an earlier value was malformed and reading ran past the tag, there are none.
    /// </summary>
    private string[] parseNames(int gt)
    {
        if (i > iend)
        {
            readFailed = true;
            return [];
        }

        var start = i;
        var end = start <= gt ? gt : start;
        i = end + 1;
        var text = src.AsSpan(start, end - start);
        var slot = imagesSeen++;
        if (slot < namesCache.Count && SameNames(namesCache[slot], text))
        {
            return namesCache[slot];
        }

        var names = start <= gt ? text.ToString().Split(',') : [];
        if (slot < namesCache.Count)
        {
            namesCache[slot] = names;
        }
        else
        {
            namesCache.Add(names);
        }

        return names;
    }

    private static bool SameNames(string[] names, ReadOnlySpan<char> text)
    {
        var k = 0;
        foreach (var range in text.Split(','))
        {
            if (k >= names.Length || !text[range].SequenceEqual(names[k]))
            {
                return false;
            }

            k++;
        }

        return k == names.Length;
    }

    private int parseHex4()
    {
        var c = at(i);
        i++;
        return c switch
        {
            >= '0' and <= '9' => c - 48,
            >= 'A' and <= 'Z' => c - 55,
            _ => c - 87,
        };
    }

    private int parseHex(bool isDouble)
    {
        var d1 = parseHex4();
        return isDouble ? (d1 * 16) + parseHex4() : (d1 * 16) + d1;
    }

    private Color parseColor()
    {
        var c = at(i);
        i++;
        if (c != '#')
        {
            return new Color(0f, 0f, 0f, 1f);
        }

        var single = isDelimiter(at(i + 3)) || isDelimiter(at(i + 4));
        var r = parseHex(!single);
        var g = parseHex(!single);
        var b = parseHex(!single);
        var alpha = 1f;
        if (!isDelimiter(at(i)))
        {
            alpha = parseHex(!single) / 255f;
        }

        i++;
        return new Color(r / 255f, g / 255f, b / 255f, alpha);
    }

    /// <summary>A tag name and the kind it stands for.</summary>
    public readonly struct TagPattern
    {
        public readonly string name;
        public readonly UIRichText.Tags tag;

        public TagPattern(string name, UIRichText.Tags tag)
        {
            this.name = name;
            this.tag = tag;
        }
    }
}
