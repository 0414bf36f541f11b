using System.Globalization;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>Converts RGBA colours (components 0..1) to "#RRGGBBAA" text and back.</summary>
public static class Colors
{
    /// <summary>
    /// "#" and each component times 255, rounded half to even, in upper-case hexadecimal of at least two
    /// digits, alpha last. Components are not clamped.
    /// </summary>
    public static string color2hex(Color color)
        => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    /// <summary>
    /// Reads "#RRGGBB" or "#RRGGBBAA" (the "#" optional; 3 or 4 digits stand for the high digit of each
    /// component). Never fails: unreadable text gives opaque black.
    /// </summary>
    public static Color hex2color(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
        {
            return Color.Black;
        }

        var s = hex[0] == '#' ? hex[1..] : hex;
        if (s.Length is 3 or 4)
        {
            var wide = new char[s.Length * 2];
            for (var i = 0; i < s.Length; i++)
            {
                wide[2 * i] = s[i];
                wide[(2 * i) + 1] = '0';
            }

            s = new string(wide);
        }

        if (!Pair(s, 0, out var r) || !Pair(s, 2, out var g) || !Pair(s, 4, out var b))
        {
            return Color.Black;
        }

        var a = 255;
        if (s.Length > 6 && !Pair(s, 6, out a))
        {
            return Color.Black;
        }

        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static int Byte(float component) => (int)Math.Round(component * 255.0, MidpointRounding.ToEven);

    // White space around the digit within a pair is accepted, as the number reader allows it.
    private static bool Pair(string s, int at, out int value)
    {
        value = 0;
        if (at + 2 > s.Length)
        {
            return false;
        }

        if (!byte.TryParse(s.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b))
        {
            return false;
        }

        value = b;
        return true;
    }
}
