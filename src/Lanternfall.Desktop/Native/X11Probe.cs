using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Native;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before raylib's window opens. GLFW logs "Failed to
/// open display" for a server that is not there and raylib then goes on with no window behind it, which ends
/// the process in a segmentation fault; a connection of our own, opened first, finds that out; it is kept open (see below).
/// <para>
/// Xlib keeps state for the whole process, and windows of this process (GLFW's, the button counter's) use it
/// from other threads, so the probe makes Xlib thread-safe first and asks once per display name: a display
/// that answered is not asked again while windows come and go.
/// </para>
/// </summary>
internal static unsafe class X11Probe
{
    private const string LibX11 = "libX11.so.6";
    private static readonly object Gate = new();
    private static string? answered;
    private static nint held;
    private static bool threadsReady;

    /// <summary>Null when the X server of DISPLAY answers; otherwise what is wrong, in a sentence fragment.</summary>
    public static string? Problem()
    {
        try
        {
            lock (Gate)
            {
                // XOpenDisplay(NULL) reads the process environment as GLFW will, so the name comes from libX11 too.
                var name = Marshal.PtrToStringUTF8(XDisplayName(null)) ?? string.Empty;
                if (name == answered)
                {
                    return null;
                }

                if (!threadsReady)
                {
                    _ = XInitThreads();
                    threadsReady = true;
                }

                var display = XOpenDisplay(null);
                if (display == 0)
                {
                    return $"the X server of DISPLAY={name} cannot be reached";
                }

                // The connection stays open for as long as the process runs. Closed, it could be the server's last
                // client, and an X server resets when its last client leaves (Xvfb as xvfb-run starts it does):
                // GLFW's own connection a moment later would then find no server and raylib would crash.
                held = display;
                answered = name;
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library {LibX11} cannot be loaded ({e.Message}); install the Debian package libx11-6";
        }
    }

    [DllImport(LibX11)]
    private static extern int XInitThreads();

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(sbyte* name);

    [DllImport(LibX11)]
    private static extern nint XDisplayName(sbyte* name);
}
