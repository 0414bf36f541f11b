/*
 * Collects frame durations and shows them as text. AddFrame sums seconds and, once half a second
 * has built up, writes mean, worst and rate to the shared buffer and starts over. Draw only reads
 * that buffer, showing the placeholder until then.
 */
using System.Buffers.Text;
using Raylib_cs;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// A small read-out of the frame time in the window's corner. The text is rebuilt twice a second into a fixed
/// buffer, so drawing it allocates nothing.
/// </summary>
internal sealed unsafe class FrameTimeOverlay
{
    private const double RefreshSeconds = 0.5;
    private readonly byte[] text = new byte[64];
    private double sum;
    private double worst;
    private int frames;
    private double sinceRefresh;

    public FrameTimeOverlay() => Write("-- ms"u8);

    public void AddFrame(double seconds)
    {
        sum += seconds;
        worst = Math.Max(worst, seconds);
        frames++;
        sinceRefresh += seconds;
        if (sinceRefresh < RefreshSeconds)
        {
            return;
        }

        // 30 frames totalling 0.5 s give 16.7 ms and 60 fps; the count is at least 1 here.
        var mean = sum / frames;
        Span<byte> line = stackalloc byte[64];
        var n = 0;
        n += Format(line[n..], mean * 1000.0);
        n += Copy(line[n..], " ms, max "u8);
        n += Format(line[n..], worst * 1000.0);
        n += Copy(line[n..], " ms, "u8);
        n += Format(line[n..], mean > 0 ? 1.0 / mean : 0.0, 0);
        n += Copy(line[n..], " fps"u8);
        Write(line[..n]);
        sum = 0;
        worst = 0;
        frames = 0;
        sinceRefresh = 0;
    }

    public void Draw(int x, int y)
    {
        // Pinned so the garbage collector cannot move the array while raylib reads it.
        fixed (byte* p = text)
        {
            Raylib.DrawRectangle(x - 4, y - 3, Raylib.MeasureText((sbyte*)p, 10) + 8, 16, new Color(0, 0, 0, 160));
            Raylib.DrawText((sbyte*)p, x, y, 10, new Color(230, 230, 230, 255));
        }
    }

    /// <summary>
    /// Returns the bytes written, 0 if the number does not fit, which advances the caller's offset.
    /// </summary>
    private static int Format(Span<byte> into, double value, int decimals = 1)
    {
        Utf8Formatter.TryFormat(Math.Round(value, decimals), into, out var written, new System.Buffers.StandardFormat('F', (byte)decimals));
        return written;
    }

    private static int Copy(Span<byte> into, ReadOnlySpan<byte> what)
    {
        what.CopyTo(into);
        return what.Length;
    }

    private void Write(ReadOnlySpan<byte> line)
    {
        // Leaves room for the zero that ends the string for raylib and hides the tail of a longer
        // earlier line.
        var n = Math.Min(line.Length, text.Length - 1);
        line[..n].CopyTo(text);
        text[n] = 0;
    }
}
