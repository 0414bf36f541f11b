/*
 * Talks to the X server directly through Xlib to play the other side of a copy or paste. Offer
 * starts a thread that runs Serve, which takes the selection, reports through a task whether that
 * worked, and then answers requests until Dispose cancels it. Read is independent of that thread:
 * it opens a connection of its own, asks the current owner to convert the clipboard to UTF-8, and
 * polls for the answer. Events are handled as raw bytes, with field offsets that hold for 64-bit
 * Xlib, where long and pointers take 8 bytes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Another application on the X display, as far as the clipboard goes: it can offer text on the CLIPBOARD
/// selection (serving paste requests from a thread of its own until disposed) and read what the clipboard
/// holds, through the X server, as a text editor beside the game would.
/// </summary>
internal sealed unsafe class X11ClipboardPeer : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    /// <summary>
    /// The size of Xlib's XEvent union: 24 longs of 8 bytes. A smaller buffer would let Xlib write
    /// past its end.
    /// </summary>
    private const int EventSize = 192;
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const int PropModeReplace = 0;
    private const nuint XaAtom = 4;

    /// <summary>
    /// Set by Dispose and polled by Serve; it is the only signal that ends the serving loop.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private Thread? server;

    /// <summary>
    /// Takes the clipboard with <paramref name="text"/> and answers requests for it until disposed. Returns
    /// false when there is no display or the selection could not be taken.
    /// </summary>
    public bool Offer(string text)
    {
        var ready = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // As a background thread it cannot keep the test process alive if it is never stopped.
        server = new Thread(() => Serve(Encoding.UTF8.GetBytes(text), ready)) { IsBackground = true, Name = "X11 clipboard peer" };
        server.Start();
        // Waits until the selection is really held, so a paste right after Offer finds this owner.
        // A timeout counts as false.
        return ready.Task.Wait(TimeSpan.FromSeconds(10)) && ready.Task.Result;
    }

    /// <summary>
    /// Reads the clipboard as UTF-8 text, or null when nobody answers within <paramref name="limit"/>. The owner
    /// answers from its own event loop, so when the game owns it, its frames must go on meanwhile.
    /// </summary>
    public static string? Read(TimeSpan limit)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }

        try
        {
            // The window is never mapped; it only gives the answer an address, as the property and
            // the event both go to a window.
            var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
            var clipboard = XInternAtom(display, "CLIPBOARD", 0);
            var utf8 = XInternAtom(display, "UTF8_STRING", 0);
            var property = XInternAtom(display, "LANTERNFALL_TEST_PASTE", 0);
            // The owner is asked to store the text in the named property of this window and then
            // to send a SelectionNotify event.
            XConvertSelection(display, clipboard, utf8, property, window, 0);
            XFlush(display);

            var e = stackalloc byte[EventSize];
            var clock = Stopwatch.StartNew();
            // This check does not block, unlike XNextEvent, so the time limit can be kept even
            // when no owner answers.
            while (XCheckTypedWindowEvent(display, window, SelectionNotify, e) == 0)
            {
                if (clock.Elapsed > limit)
                {
                    return null;
                }

                Thread.Sleep(2);
            }

            // Offset 56 holds the property of the answer; 0 means that the owner refused or that
            // there is none.
            if (*(nuint*)(e + 56) == 0)
            {
                return null;
            }

            nuint type;
            int format;
            nuint count, after;
            byte* data;
            // The length counts 32-bit units, so up to 4 MiB are read. The 1 asks the server to
            // delete the property once it is read, and the 0 after it accepts any type.
            if (XGetWindowProperty(display, window, property, 0, 1 << 20, 1, 0, &type, &format, &count, &after, &data) != 0 || data is null)
            {
                return null;
            }

            try
            {
                return Encoding.UTF8.GetString(data, (int)count);
            }
            finally
            {
                // Xlib allocated this buffer, so it must be released with XFree.
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        // Cancel first, then wait, so that the thread can leave its loop and close its connection,
        // which also gives up the clipboard. The server is null when Offer was never called.
        stop.Cancel();
        server?.Join(TimeSpan.FromSeconds(10));
        stop.Dispose();
    }

    private void Serve(byte[] text, TaskCompletionSource<bool> ready)
    {
        // The connection belongs to this thread alone, so Xlib needs no locking.
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            // Reports the failure at once, so Offer does not sit out its ten seconds.
            ready.TrySetResult(false);
            return;
        }

        try
        {
            var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
            var clipboard = XInternAtom(display, "CLIPBOARD", 0);
            var utf8 = XInternAtom(display, "UTF8_STRING", 0);
            var targets = XInternAtom(display, "TARGETS", 0);
            XSetSelectionOwner(display, clipboard, window, 0);
            // Taking a selection gives no usable result of its own, so the owner is read back and
            // compared with this window.
            ready.TrySetResult(XGetSelectionOwner(display, clipboard) == window);

            var e = stackalloc byte[EventSize];
            var reply = stackalloc byte[EventSize];
            // Xlib expects 32-bit format items as an array of longs, hence nuint entries, although
            // each atom is sent as 32 bits.
            var offered = stackalloc nuint[] { targets, utf8 };
            while (!stop.IsCancellationRequested)
            {
                // XNextEvent would block on an empty queue and the thread would not notice the
                // cancellation, so it is called only when an event is waiting.
                if (XPending(display) == 0)
                {
                    Thread.Sleep(2);
                    continue;
                }

                XNextEvent(display, e);
                // The event type is the first int of every X event; anything but a paste request
                // is dropped.
                if (*(int*)e != SelectionRequest)
                {
                    continue;
                }

                // In a request, the requestor is at offset 40, the selection at 48, the target at
                // 56, the property at 64 and the time at 72.
                var requestor = *(nuint*)(e + 40);
                var target = *(nuint*)(e + 56);
                var property = *(nuint*)(e + 64);
                if (property == 0)
                {
                    // Old clients may name no property; by convention the target's atom then
                    // serves as the property name.
                    property = target;
                }

                if (target == utf8)
                {
                    fixed (byte* bytes = text)
                    {
                        XChangeProperty(display, requestor, property, utf8, 8, PropModeReplace, bytes, text.Length);
                    }
                }
                else if (target == targets)
                {
                    // A TARGETS request asks which formats are on offer; the answer is a list of
                    // two atoms, TARGETS itself and UTF8_STRING.
                    XChangeProperty(display, requestor, property, XaAtom, 32, PropModeReplace, (byte*)offered, 2);
                }
                else
                {
                    // Property 0 in the reply tells the requestor that this format is refused, so
                    // it need not wait for an answer.
                    property = 0;
                }

                // The reply buffer is used again for each request, so it is cleared first.
                // Selection and time are copied from the request, so the requestor can match the
                // answer to what it asked. The offsets differ from the request's because this
                // event has no owner field.
                new Span<byte>(reply, EventSize).Clear();
                *(int*)reply = SelectionNotify;
                *(nuint*)(reply + 32) = requestor;
                *(nuint*)(reply + 40) = *(nuint*)(e + 48);
                *(nuint*)(reply + 48) = target;
                *(nuint*)(reply + 56) = property;
                *(nuint*)(reply + 64) = *(nuint*)(e + 72);
                // Sent only after the property is written, because the requestor reads it as soon
                // as this event arrives. With an empty event mask it goes to the client that
                // created the window.
                XSendEvent(display, requestor, 0, 0, reply);
                XFlush(display);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(sbyte* name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(LibX11)]
    private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    /// <summary>
    /// With onlyIfExists 0 the server creates an atom it does not know yet, so the name need not
    /// have been used before.
    /// </summary>
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XSetSelectionOwner(nint display, nuint selection, nuint owner, nuint time);

    [DllImport(LibX11)]
    private static extern nuint XGetSelectionOwner(nint display, nuint selection);

    [DllImport(LibX11)]
    private static extern int XConvertSelection(nint display, nuint selection, nuint target, nuint property, nuint requestor, nuint time);

    /// <summary>
    /// Returns 0 at once when no matching event is queued; otherwise it removes the event and
    /// copies it to e.
    /// </summary>
    [DllImport(LibX11)]
    private static extern int XCheckTypedWindowEvent(nint display, nuint window, int type, void* e);

    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType, nuint* actualType, int* actualFormat, nuint* count, nuint* bytesAfter, byte** data);

    /// <summary>
    /// The count is in items of the given format, not in bytes: the text's length for format 8, and
    /// 2 for the two atoms of format 32.
    /// </summary>
    [DllImport(LibX11)]
    private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);

    [DllImport(LibX11)]
    private static extern int XPending(nint display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(nint display, void* e);

    [DllImport(LibX11)]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, void* e);

    [DllImport(LibX11)]
    private static extern int XFree(void* data);

    [DllImport(LibX11)]
    private static extern int XFlush(nint display);
}
