using System.Runtime.CompilerServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Lanternfall.EndToEnd.Tests;

/// <summary>
/// Compares a picture of the game with its reference, checked in beside this file (and shown in docs/). To
/// make the references afresh after a deliberate change, run the tests with LANTERNFALL_WRITE_REFERENCE=1,
/// look at every new picture, and check them in.
/// </summary>
internal static class Screenshots
{
    // Mean absolute difference per channel, out of 255. The screens move (a breathing emblem, rising sparks,
    // the clock of a chat line), which costs about one unit; a misplaced panel or a missing list costs tens.
    public const double Tolerance = 4.0;

    public static bool Writing => Environment.GetEnvironmentVariable("LANTERNFALL_WRITE_REFERENCE") == "1";

    /// <summary>
    /// Null when the picture matches; else what differs, with the picture kept for a look. Without
    /// <paramref name="compare"/> the picture is only written (with the references) for the docs. With a
    /// <paramref name="region"/> (window pixels) only that part is compared, against <paramref name="tolerance"/>:
    /// for a small part that matters (lines of text) whose loss the whole picture would hardly show.
    /// </summary>
    public static string? Check(string name, (int Width, int Height, byte[] Rgba) shot, bool compare = true, (int X, int Y, int Width, int Height)? region = null, double tolerance = Tolerance)
    {
        if (Writing || !compare)
        {
            if (Writing)
            {
                Write(Path.Combine(SourceFolder(), "..", "..", "docs", "screenshots", name + ".png"), shot);
                if (compare)
                {
                    Write(Path.Combine(SourceFolder(), "Reference", name + ".png"), shot);
                }
            }

            return null;
        }

        var referencePath = Path.Combine(AppContext.BaseDirectory, "Reference", name + ".png");
        if (!File.Exists(referencePath))
        {
            return $"the reference {referencePath} is missing; make it with LANTERNFALL_WRITE_REFERENCE=1";
        }

        ImageResult expected;
        using (var stream = File.OpenRead(referencePath))
        {
            expected = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }

        var keep = Path.Combine(Path.GetTempPath(), $"lanternfall-{name}-actual.png");
        if ((expected.Width, expected.Height) != (shot.Width, shot.Height))
        {
            Write(keep, shot);
            return $"{name}: {shot.Width}x{shot.Height} instead of {expected.Width}x{expected.Height} (kept at {keep})";
        }

        var (x0, y0, w, h) = region ?? (0, 0, shot.Width, shot.Height);
        var sums = new double[3];
        for (var y = y0; y < y0 + h; y++)
        {
            for (var i = ((y * shot.Width) + x0) * 4; i < ((y * shot.Width) + x0 + w) * 4; i++)
            {
                if (i % 4 < 3)
                {
                    sums[i % 4] += Math.Abs(expected.Data[i] - shot.Rgba[i]);
                }
            }
        }

        var worst = sums.Max() / ((double)w * h);
        if (worst <= tolerance)
        {
            return null;
        }

        Write(keep, shot);
        var part = region is null ? "" : $" in {w}x{h} at ({x0}, {y0})";
        return $"{name}: differs by {worst:F2} on average in a channel{part} (at most {tolerance}); kept at {keep}";
    }

    /// <summary>Writes a picture that is only looked at to the temporary folder; returns its path.</summary>
    public static string Keep(string name, (int Width, int Height, byte[] Rgba) shot)
    {
        var path = Path.Combine(Path.GetTempPath(), $"lanternfall-{name}.png");
        Write(path, shot);
        return path;
    }

    private static void Write(string path, (int Width, int Height, byte[] Rgba) shot)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(shot.Rgba, shot.Width, shot.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    private static string SourceFolder([CallerFilePath] string thisFile = "") => Path.GetDirectoryName(thisFile)!;
}
