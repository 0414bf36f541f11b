using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Devices;

/// <summary>
/// Counts the mouse button presses and releases the X server reports, on a connection of its own, from the
/// XInput 2 raw events of the root window (every master pointer's buttons, wherever the pointer is). raylib
/// keeps only each button's state at the moment it polls, so a press and release that both fall between two
/// polls leave no trace there; these counts still show them. Raw events say nothing of the window or the
/// position: <see cref="InputBridge"/> decides whether a press belonged to the game.
/// <para>
/// Unavailable (<see cref="TryOpen"/> returns null) without an X display or without XInput 2 (a Wayland session
/// without Xwayland, a server that lacks the extension); the bridge then goes by raylib's states alone.
/// </para>
/// </summary>
internal sealed unsafe class X11ButtonCounter : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int EventSize = 192;

    // Drained once a frame; a frame with more than this many button events keeps the rest for the next.
    private const int MaxEventsPerDrain = 256;

    private nint display;
    private readonly int opcode;

    private X11ButtonCounter(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the connection and asks for raw button events; null when that cannot be done here.</summary>
    public static X11ButtonCounter? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            return Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds the presses and releases since the last call to the counts of buttons 0 (left), 1 (right) and 2
    /// (middle), as raylib numbers them.
    /// </summary>
    public void Drain(Span<int> presses, Span<int> releases)
    {
        if (display == 0)
        {
            return;
        }

        var e = stackalloc byte[EventSize];
        for (var n = 0; n < MaxEventsPerDrain && XPending(display) > 0; n++)
        {
            XNextEvent(display, e);

            // XGenericEventCookie: type at 0, extension at 32, evtype at 36; XIRawEvent: detail (the button) at 56.
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != opcode || XGetEventData(display, e) == 0)
            {
                continue;
            }

            try
            {
                var type = *(int*)(e + 36);
                var data = *(byte**)(e + 48);
                if (data is null || (type != XIRawButtonPress && type != XIRawButtonRelease))
                {
                    continue;
                }

                var button = ToRaylib(*(int*)(data + 56));
                if (button < 0 || button >= presses.Length)
                {
                    continue;
                }

                if (type == XIRawButtonPress)
                {
                    presses[button]++;
                }
                else
                {
                    releases[button]++;
                }
            }
            finally
            {
                XFreeEventData(display, e);
            }
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    // X numbers the buttons 1 left, 2 middle, 3 right (4 to 7 are wheel steps); raylib 0 left, 1 right, 2 middle.
    private static int ToRaylib(int xButton) => xButton switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => -1,
    };

    private static X11ButtonCounter? Open()
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }

        int opcode, firstEvent, firstError;
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0
            || XIQueryVersion(display, &major, &minor) != 0 || major < 2)
        {
            XCloseDisplay(display);
            return null;
        }

        var mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));

        // XIEventMask: deviceid, mask_len, then the mask pointer (8-byte aligned).
        var eventMask = stackalloc byte[16];
        *(int*)eventMask = XIAllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        if (XISelectEvents(display, XDefaultRootWindow(display), eventMask, 1) != 0)
        {
            XCloseDisplay(display);
            return null;
        }

        XFlush(display);
        return new X11ButtonCounter(display, opcode);
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(sbyte* name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [DllImport(LibX11)]
    private static extern int XPending(nint display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(nint display, void* e);

    [DllImport(LibX11)]
    private static extern int XGetEventData(nint display, void* cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(nint display, void* cookie);

    [DllImport(LibX11)]
    private static extern int XFlush(nint display);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(nint display, int* major, int* minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(nint display, nuint window, void* masks, int count);
}
