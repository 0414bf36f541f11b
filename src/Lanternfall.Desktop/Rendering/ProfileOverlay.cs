/*
 * Draw is the single entry point, called with the elapsed step in seconds, and reads frame timings
 * from the FrameProfiler it is handed. The bars are redrawn from the profiler on each call, while
 * the text comes from a cache that Rebuild refills once enough step time has added up. Rebuild
 * composes each row in a scratch span with Copy and Format, then Line stores it in the shared
 * text, lineColors and lines fields. Draw reads those fields back for the backdrop height, the
 * swatches and the strings, so any rebuild has to come before the drawing.
 */
using System.Buffers.Text;
using Lanternfall.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// The frame profile over the game, in the window's corner: the last frames as stacked bars of their slices,
/// the slowest of them broken down slice by slice, and the functions the sampler finds most often on top. The
/// text is rebuilt twice a second into fixed buffers; drawing it allocates nothing.
/// </summary>
internal sealed unsafe class ProfileOverlay
{
    private const int Bars = 150;
    private const int BarWidth = 2;
    private const int ChartHeight = 100;
    /// <summary>
    /// At 3 pixels per millisecond the 100-pixel chart holds about 33.3 ms; a 16.7 ms frame stands
    /// 50 pixels tall.
    /// </summary>
    private const float PixelsPerMillisecond = 3f;
    private const int LineHeight = 12;
    /// <summary>
    /// Room for the header, one row per slice, the Lua heading and five functions, which is
    /// MaxSlices + 7, with one row to spare.
    /// </summary>
    private const int TextLines = FrameProfiler.MaxSlices + 8;
    private const int LineBytes = 96;
    private const double RefreshSeconds = 0.5;

    private static readonly Color[] Palette =
    [
        new(120, 144, 156, 255), new(66, 165, 245, 255), new(171, 71, 188, 255), new(255, 167, 38, 255),
        new(38, 198, 218, 255), new(102, 187, 106, 255), new(239, 83, 80, 255), new(141, 110, 99, 255),
        new(189, 189, 189, 255), new(255, 238, 88, 255), new(236, 64, 122, 255), new(92, 107, 192, 255),
        new(156, 204, 101, 255), new(255, 112, 67, 255), new(38, 166, 154, 255), new(126, 87, 194, 255),
    ];

    /// <summary>
    /// One block of fixed-size rows: row i starts at i * LineBytes and holds a string ended by a
    /// zero byte.
    /// </summary>
    private readonly byte[] text = new byte[TextLines * LineBytes];
    private readonly Color[] lineColors = new Color[TextLines];
    private readonly string?[] topNames = new string?[5];
    private readonly long[] topWeights = new long[5];
    private int lines;
    /// <summary>
    /// Starts at the full interval so that the first Draw already builds the text.
    /// </summary>
    private double sinceRefresh = RefreshSeconds;

    public void Draw(FrameProfiler profiler, int x, int y, double step)
    {
        var frames = Math.Min(profiler.FrameCount, Bars);
        var width = Math.Max(Bars * BarWidth, 300);
        sinceRefresh += step;
        if (sinceRefresh >= RefreshSeconds)
        {
            sinceRefresh = 0;
            Rebuild(profiler, frames);
        }

        Raylib.DrawRectangle(x - 4, y - 4, width + 8, ChartHeight + 8 + (lines * LineHeight), new Color(0, 0, 0, 180));

        // The frame budget at 60 and 30 frames a second.
        Raylib.DrawLine(x, y + ChartHeight - (int)(16.7f * PixelsPerMillisecond), x + width, y + ChartHeight - (int)(16.7f * PixelsPerMillisecond), new Color(255, 255, 255, 90));
        Raylib.DrawLine(x, y + ChartHeight - (int)(33.3f * PixelsPerMillisecond), x + width, y + ChartHeight - (int)(33.3f * PixelsPerMillisecond), new Color(255, 80, 80, 90));
        for (var i = 0; i < frames; i++)
        {
            var frame = profiler.Frame(i);
            // Frame 0 takes the right edge and higher indices go left: with a width of 300, frame
            // 0 is at x + 298 and frame 149 at x.
            var bx = x + width - ((i + 1) * BarWidth);
            var top = (float)(y + ChartHeight);
            for (var slice = 0; slice < profiler.SliceCount; slice++)
            {
                var h = (float)frame.SelfMilliseconds(slice) * PixelsPerMillisecond;
                if (h <= 0f)
                {
                    continue;
                }

                // Slices stack upwards from the baseline and stop at the chart's top edge, so a
                // frame over about 33 ms is cut off there. The running top stays a float so that
                // rounding does not add up over many thin slices.
                var from = Math.Max(top - h, y);
                Raylib.DrawRectangle(bx, (int)from, BarWidth, Math.Max(1, (int)(top - from)), Palette[slice % Palette.Length]);
                top = from;
            }
        }

        fixed (byte* p = text)
        {
            for (var i = 0; i < lines; i++)
            {
                var ly = y + ChartHeight + 6 + (i * LineHeight);
                // Rows stored with the default colour have zero alpha and get no swatch.
                if (lineColors[i].A != 0)
                {
                    Raylib.DrawRectangle(x, ly + 1, 8, 8, lineColors[i]);
                }

                Raylib.DrawText((sbyte*)(p + (i * LineBytes)), x + 12, ly, 10, new Color(230, 230, 230, 255));
            }
        }
    }

    private static int Format(Span<byte> into, double value, int decimals = 1)
    {
        // When the number does not fit, written is 0 and the row simply goes on without it.
        Utf8Formatter.TryFormat(Math.Round(value, decimals), into, out var written, new System.Buffers.StandardFormat('F', (byte)decimals));
        return written;
    }

    private static int Copy(Span<byte> into, ReadOnlySpan<byte> what)
    {
        var n = Math.Min(what.Length, into.Length);
        what[..n].CopyTo(into);
        return n;
    }

    private static int Copy(Span<byte> into, string what)
    {
        // raylib's default font has ASCII only: other characters show as '?'.
        var n = 0;
        for (var i = 0; i < what.Length && n < into.Length; i++)
        {
            into[n++] = what[i] < 128 ? (byte)what[i] : (byte)'?';
        }

        return n;
    }

    private void Rebuild(FrameProfiler profiler, int frames)
    {
        lines = 0;
        if (frames == 0)
        {
            Line(default, "profile: no frames yet"u8, default);
            return;
        }

        var slowest = profiler.Frame(0);
        for (var i = 1; i < frames; i++)
        {
            var f = profiler.Frame(i);
            // The strict comparison keeps the lower index when two frames tie.
            if (f.Milliseconds > slowest.Milliseconds)
            {
                slowest = f;
            }
        }

        Span<byte> line = stackalloc byte[LineBytes];
        var n = Copy(line, "slowest of "u8);
        Utf8Formatter.TryFormat(frames, line[n..], out var w);
        n += w;
        n += Copy(line[n..], " frames: "u8);
        n += Format(line[n..], slowest.Milliseconds, 2);
        n += Copy(line[n..], " ms, "u8);
        Utf8Formatter.TryFormat(slowest.AllocatedBytes, line[n..], out w);
        n += w;
        n += Copy(line[n..], " B, "u8);
        Utf8Formatter.TryFormat(slowest.DrawCalls, line[n..], out w);
        n += w;
        n += Copy(line[n..], " draws"u8);
        Line(default, line[..n], default);
        for (var slice = 0; slice < profiler.SliceCount; slice++)
        {
            n = Copy(line, profiler.SliceName(slice));
            n += Copy(line[n..], "  "u8);
            n += Format(line[n..], slowest.SelfMilliseconds(slice), 2);
            n += Copy(line[n..], " ms"u8);
            // The same palette index as in the chart makes these rows its legend; from slice 16 on
            // the colours repeat.
            Line(Palette[slice % Palette.Length], line[..n], default);
        }

        var top = profiler.TopFunctions(topNames, topWeights);
        if (top > 0 && profiler.SampleTotal > 0)
        {
            Line(default, "Lua, own time:"u8, default);
            for (var i = 0; i < top; i++)
            {
                // A share of all samples: a weight of 30 out of 120 shows as 25%. The check on
                // SampleTotal above keeps the divisor from being zero.
                n = Format(line, 100.0 * topWeights[i] / profiler.SampleTotal, 0);
                n += Copy(line[n..], "%  "u8);
                n += Copy(line[n..], topNames[i]!);
                Line(default, line[..n], default);
            }
        }
    }

    private void Line(Color color, ReadOnlySpan<byte> content, ReadOnlySpan<byte> more)
    {
        if (lines == TextLines)
        {
            return;
        }

        // One byte is held back for the terminator that DrawText needs, so content past 95 bytes
        // is cut.
        var into = text.AsSpan(lines * LineBytes, LineBytes - 1);
        var n = Copy(into, content);
        n += Copy(into[n..], more);
        text[(lines * LineBytes) + n] = 0;
        lineColors[lines] = color;
        lines++;
    }
}
