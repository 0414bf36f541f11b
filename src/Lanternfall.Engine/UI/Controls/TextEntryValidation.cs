/*
 * Filters input one character at a time against the text that will surround it, dropping what does
 * not fit and keeping the rest in order. Accept applies the length and control character rules,
 * then asks IsValid about the content type.
 */
using System.Text;

namespace Lanternfall.Engine;

/// <summary>What of a typed, pasted or assigned text an input field takes: its content type, character limit and line rule.</summary>
internal static class TextEntryValidation
{
    /// <summary>The part of <paramref name="input"/>, in order, that may go between <paramref name="head"/> and <paramref name="tail"/>.</summary>
    public static string Accept(string head, string tail, string input, TextEntryContentType contentType, int maxLength, bool multiline)
    {
        if (input.Length == 0)
        {
            return input;
        }

        // A limit of zero or less means none. Room is counted in UTF-16 units and is negative when
        // the text is already too long; then nothing is accepted.
        var room = maxLength > 0 ? maxLength - head.Length - tail.Length : int.MaxValue;
        var sb = new StringBuilder(Math.Min(input.Length, Math.Max(room, 0)));
        for (var i = 0; i < input.Length && sb.Length < room; i++)
        {
            var c = input[i];
            if (char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
            {
                // A pair is taken whole or not at all: with room for 3, two letters and an emoji
                // yield just the letters.
                if (sb.Length + 2 > room)
                {
                    break;
                }

                if (contentType is TextEntryContentType.Standard or TextEntryContentType.Password)
                {
                    sb.Append(c).Append(input[i + 1]);
                }

                i++;
                continue;
            }

            // Dropping '\r' turns "\r\n" into "\n" in a multiline field.
            if (char.IsSurrogate(c) || c == '\r' || (c == '\n' && !multiline) || (c < 0x20 && c != '\n' && c != '\t'))
            {
                continue;
            }

            // The position is where the character would land in the final text.
            if (IsValid(contentType, c, head.Length + sb.Length, head, sb, tail))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private static bool IsValid(TextEntryContentType contentType, char c, int position, string head, StringBuilder added, string tail)
    {
        switch (contentType)
        {
            case TextEntryContentType.IntegerNumber:
            case TextEntryContentType.DecimalNumber:
                if (c == '-')
                {
                    return position == 0 && !tail.StartsWith('-');
                }

                if (c == '.' && contentType == TextEntryContentType.DecimalNumber)
                {
                    // Checks the characters accepted so far too, so pasting "1.2.3" gives "1.23".
                    return !head.Contains('.') && !tail.Contains('.') && !added.ToString().Contains('.');
                }

                // No digit may go before an existing minus sign: typing 3 ahead of "-5" is
                // refused.
                return c is >= '0' and <= '9' && !(position == 0 && tail.StartsWith('-'));
            case TextEntryContentType.Alphanumeric:
                return c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9');
            default:
                return true;
        }
    }
}
