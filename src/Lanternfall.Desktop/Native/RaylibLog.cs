using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Native;

/// <summary>
/// Sends raylib's own messages to the engine log. Its information chatter (one line per GL extension, texture
/// and shader) is dropped at the source; warnings and errors become engine warnings and errors.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;
    private static readonly object Gate = new();
    private static bool installed;

    /// <summary>The last warning or error raylib reported, to explain a window that failed to open.</summary>
    public static string? LastProblem { get; private set; }

    public static void Install()
    {
        lock (Gate)
        {
            LastProblem = null;
            if (installed)
            {
                return;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnMessage);
            installed = true;
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // An exception must not cross into native code.
        try
        {
            if (level < (int)TraceLogLevel.Warning || format is null)
            {
                return;
            }

            var buffer = stackalloc byte[BufferSize];
            var written = VsnPrintF(buffer, BufferSize, format, args);
            var length = written < 0 ? 0 : Math.Min(written, BufferSize - 1);
            var text = "raylib: " + System.Text.Encoding.UTF8.GetString(buffer, length);
            LastProblem = text;
            if (level >= (int)TraceLogLevel.Error)
            {
                Log.Error(text);
            }
            else
            {
                Log.Warning(text);
            }
        }
        catch
        {
            // Nothing sensible to do here; the message is lost.
        }
    }
}
