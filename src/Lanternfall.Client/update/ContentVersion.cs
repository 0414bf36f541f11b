using System.Globalization;

namespace Lanternfall.Client.Update;

/// <summary>A content version: four decimal integers, the first three the package version, the fourth the resource version.</summary>
internal readonly record struct ContentVersion(int Major, int Minor, int Patch, int Resource)
{
    /// <summary>
    /// The weight that orders package versions: major × 1000000 + minor × 10000 + patch × 100, computed in 64
    /// bits so that large parts cannot wrap around into a wrong order.
    /// </summary>
    public long PackageWeight => (Major * 1_000_000L) + (Minor * 10_000L) + (Patch * 100L);

    /// <summary>The version as "a.b.c.d".</summary>
    public string Text => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}.{Resource}");

    /// <summary>Reads "a.b.c.d"; white space around a part (a line break at the end of the file) is allowed.</summary>
    public static bool TryParse(string? text, out ContentVersion version)
    {
        version = default;
        if (text is null)
        {
            return false;
        }

        var parts = text.Split('.');
        if (parts.Length != 4)
        {
            return false;
        }

        Span<int> values = stackalloc int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
            {
                return false;
            }
        }

        version = new ContentVersion(values[0], values[1], values[2], values[3]);
        return true;
    }
}
