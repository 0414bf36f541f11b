using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Drives a top-level X11 window from outside, as a user would: asks it to close, as a window manager's close
/// button does (a WM_DELETE_WINDOW message, which GLFW turns into raylib's "window should close"), and moves
/// and clicks the pointer and presses keys through the server's XTest extension, so the window receives the
/// same motion, button and key events a real mouse and keyboard make (events sent with XSendEvent are marked
/// as synthetic, XTest ones are not).
/// </summary>
internal static unsafe class X11Windows
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";
    private const int ClientMessage = 33;
    private const int EventSize = 192;
    private const int ZPixmap = 2;

    /// <summary>Sends the close request to the window with that exact title; false when none is found.</summary>
    public static bool RequestClose(string title)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return false;
        }

        try
        {
            var window = Find(display, XDefaultRootWindow(display), title, depth: 0);
            if (window == 0)
            {
                return false;
            }

            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var e = stackalloc byte[EventSize];
            new Span<byte>(e, EventSize).Clear();
            *(int*)e = ClientMessage;
            *(nint*)(e + 32) = (nint)window;
            *(nint*)(e + 40) = (nint)protocols;
            *(int*)(e + 48) = 32;
            *(nint*)(e + 56) = (nint)delete;
            XSendEvent(display, window, 0, 0, e);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Moves the pointer to (x, y) of the client area of the window with that exact title. Returns false when
    /// no display or window is found; throws when the server has no XTest extension.
    /// </summary>
    public static bool MovePointer(string title, int x, int y)
    {
        var display = OpenWithXTest();
        if (display == 0)
        {
            return false;
        }

        try
        {
            var root = XDefaultRootWindow(display);
            var window = Find(display, root, title, depth: 0);
            if (window == 0)
            {
                return false;
            }

            int rootX, rootY;
            nuint child;
            if (XTranslateCoordinates(display, window, root, x, y, &rootX, &rootY, &child) == 0)
            {
                return false;
            }

            XTestFakeMotionEvent(display, -1, rootX, rootY, 0);

            // Once the server has handled the request the motion is on its way to the window's connection.
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Presses or releases a pointer button (1 left, 2 middle, 3 right) where the pointer is.</summary>
    public static bool PointerButton(int button, bool down)
    {
        var display = OpenWithXTest();
        if (display == 0)
        {
            return false;
        }

        try
        {
            XTestFakeButtonEvent(display, (uint)button, down ? 1 : 0, 0);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Presses or releases the key that makes <paramref name="keysym"/> (X keysym; ASCII for letters) in the focused window.</summary>
    public static bool Key(uint keysym, bool down)
    {
        var display = OpenWithXTest();
        if (display == 0)
        {
            return false;
        }

        try
        {
            var code = XKeysymToKeycode(display, keysym);
            if (code == 0)
            {
                return false;
            }

            XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Puts the window with that exact title above every other, so that pointer input at its place reaches it
    /// even when another test has opened a window on the same display. False when none is found.
    /// </summary>
    public static bool Raise(string title)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return false;
        }

        try
        {
            var window = Find(display, XDefaultRootWindow(display), title, depth: 0);
            if (window == 0)
            {
                return false;
            }

            XRaiseWindow(display, window);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static nint OpenWithXTest()
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return 0;
        }

        int eventBase, errorBase, major, minor;
        bool usable;
        try
        {
            usable = XTestQueryExtension(display, &eventBase, &errorBase, &major, &minor) != 0;
        }
        catch (DllNotFoundException e)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException($"{LibXtst} is missing (Debian package libxtst6; scripts/setup.sh --tests installs it).", e);
        }

        if (!usable)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("The X server has no XTest extension, so no pointer input can be made for the window.");
        }

        return display;
    }

    /// <summary>
    /// What the window shows, read from the X server (XGetImage) as a screen grab would: its client area as RGBA
    /// rows from the top; null when no window has that title.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba)? Capture(string title)
    {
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

            var image = XGetImage(display, window, 0, 0, w, h, ulong.MaxValue, ZPixmap);
            if (image is null)
            {
                return null;
            }

            try
            {
                // XImage: width, height, xoffset, format (ints), data (pointer), ..., bytes_per_line at 44, bits_per_pixel at 48.
                var data = *(byte**)(image + 16);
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
                        var o = ((row * (int)w) + col) * 4;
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
                XFree(*(void**)(image + 16));
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static nuint Find(nint display, nuint window, string title, int depth)
    {
        sbyte* name;
        if (XFetchName(display, window, &name) != 0 && name is not null)
        {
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
    private static extern int XFree(void* data);

    [DllImport(LibX11)]
    private static extern int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [DllImport(LibX11)]
    private static extern byte* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, void* e);

    [DllImport(LibX11)]
    private static extern int XFlush(nint display);

    [DllImport(LibX11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(LibX11)]
    private static extern int XRaiseWindow(nint display, nuint window);

    [DllImport(LibX11)]
    private static extern int XTranslateCoordinates(nint display, nuint source, nuint destination, int x, int y, int* destinationX, int* destinationY, nuint* child);

    [DllImport(LibX11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(LibXtst)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

    [DllImport(LibXtst)]
    private static extern int XTestQueryExtension(nint display, int* eventBase, int* errorBase, int* major, int* minor);

    [DllImport(LibXtst)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport(LibXtst)]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
