/*
 * Grabs the picture of one window from the X server and hands it back as plain RGBA bytes. Window
 * opens a display connection for each call, has Find search the window tree from the root down,
 * asks for the window's size and then fetches an image of exactly that size. The pixels are copied
 * into a managed array before the image is freed, so the result outlives both the image and the
 * connection. Nested finally blocks release the image first and the connection last.
 */
using System.Runtime.InteropServices;

namespace Lanternfall.EndToEnd.Tests;

/// <summary>
/// Reads what a top-level window shows from the X server (XGetImage), as a screen grab would: the picture the
/// player sees, taken while the game runs, without asking the game.
/// </summary>
internal static unsafe class X11Capture
{
    private const string LibX11 = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>The window's client area as RGBA rows from the top; null when no window has that title.</summary>
    public static (int Width, int Height, byte[] Rgba)? Window(string title)
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable; zero
        // comes back when no connection can be opened, and the caller then gets null just as for a
        // missing window.
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }

        try
        {
            var window = Find(display, XDefaultRootWindow(display), title, 0);
            if (window == 0)
            {
                return null;
            }

            nuint root;
            int x, y;
            uint w, h, border, depth;
            if (XGetGeometry(display, window, &root, &x, &y, &w, &h, &border, &depth) == 0)
            {
                return null;
            }

            // All plane bits are set so no colour bits are masked out, and ZPixmap lays each pixel
            // out whole, which the byte offsets below rely on.
            var image = XGetImage(display, window, 0, 0, w, h, ulong.MaxValue, ZPixmap);
            if (image is null)
            {
                return null;
            }

            try
            {
                // XImage: width, height, xoffset, format (ints), data (pointer), ..., bytes_per_line at 44, bits_per_pixel at 48.
                var data = *(byte**)(image + 16);
                // Rows are stepped by the image's own line length, which may include padding
                // beyond w * 4 bytes; the target array is packed without any.
                var stride = *(int*)(image + 44);
                var bits = *(int*)(image + 48);
                if (bits != 32)
                {
                    throw new InvalidOperationException($"The window's picture has {bits} bits per pixel; only 32 are read.");
                }

                var rgba = new byte[w * h * 4];
                for (var row = 0; row < h; row++)
                {
                    var line = data + (row * stride);
                    for (var col = 0; col < w; col++)
                    {
                        var p = line + (col * 4);
                        // The target is packed by width: in a 10-pixel-wide window, row 2, column
                        // 3 starts at (20 + 3) * 4 = 92.
                        var o = ((row * (int)w) + col) * 4;
                        // Source bytes are read as blue, green, red, so the first and third change
                        // places; the fourth is not copied and alpha is set to opaque.
                        rgba[o] = p[2];
                        rgba[o + 1] = p[1];
                        rgba[o + 2] = p[0];
                        rgba[o + 3] = 255;
                    }
                }

                return ((int)w, (int)h, rgba);
            }
            finally
            {
                // The pixel data is its own allocation whose pointer is stored in the image
                // structure, so it must be freed before the structure is.
                XFree(*(void**)(image + 16));
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Searches depth first, testing a window's own title before its children, and returns the
    /// first exact match or 0. The root counts as depth 0; titles are tested down to depth 4, but
    /// windows at that depth are not opened further.
    /// </summary>
    private static nuint Find(nint display, nuint window, string title, int depth)
    {
        sbyte* name;
        if (XFetchName(display, window, &name) != 0 && name is not null)
        {
            // The comparison works on a managed copy, so the name can be freed before the result
            // is used.
            var found = new string(name) == title;
            XFree(name);
            if (found)
            {
                return window;
            }
        }

        if (depth > 3)
        {
            return 0;
        }

        nuint root, parent;
        nuint* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0)
        {
            return 0;
        }

        // A hit returns from inside the loop, so the child list is freed in the finally block; it
        // is null for a window without children.
        try
        {
            for (var i = 0; i < count; i++)
            {
                var hit = Find(display, children[i], title, depth + 1);
                if (hit != 0)
                {
                    return hit;
                }
            }
        }
        finally
        {
            if (children is not null)
            {
                XFree(children);
            }
        }

        return 0;
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(sbyte* name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(LibX11)]
    private static extern int XFetchName(nint display, nuint window, sbyte** name);

    [DllImport(LibX11)]
    private static extern int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [DllImport(LibX11)]
    private static extern int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [DllImport(LibX11)]
    private static extern byte* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(LibX11)]
    private static extern int XFree(void* data);
}
