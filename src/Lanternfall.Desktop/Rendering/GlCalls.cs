using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// The few GL entry points that rlgl does not wrap in the form the UI needs (32-bit indices, whole-buffer
/// uploads, raw matrix uniforms), taken from raylib's own GL loader so they are the very functions rlgl
/// calls. Valid once a window (and with it the GL context) is open.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint ArrayBuffer = 0x8892;
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StreamDraw = 0x88E0;
    public const uint Triangles = 0x0004;
    public const uint UnsignedByte = 0x1401;
    public const uint UnsignedInt = 0x1405;
    public const uint Float = 0x1406;
    public const uint Texture0 = 0x84C0;
    public const uint Texture2D = 0x0DE1;

    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData { get; private set; }

    public static delegate* unmanaged<uint, uint, void> BindBuffer { get; private set; }

    public static delegate* unmanaged<uint, void> BindVertexArray { get; private set; }

    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements { get; private set; }

    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4 { get; private set; }

    public static delegate* unmanaged<int, int, void> Uniform1 { get; private set; }

    public static delegate* unmanaged<uint, void> UseProgram { get; private set; }

    public static delegate* unmanaged<uint, void> ActiveTexture { get; private set; }

    public static delegate* unmanaged<uint, uint, void> BindTexture { get; private set; }

    public static delegate* unmanaged<void> Flush { get; private set; }

    /// <summary>
    /// Reads the entry points; the GL context must exist. Called for every window, since closing one may unload
    /// the GL library and the next may find it elsewhere.
    /// </summary>
    public static void Load()
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Entry(raylib, "glBufferData");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Entry(raylib, "glBindBuffer");
        BindVertexArray = (delegate* unmanaged<uint, void>)Entry(raylib, "glBindVertexArray");
        DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Entry(raylib, "glDrawElements");
        UniformMatrix4 = (delegate* unmanaged<int, int, byte, float*, void>)Entry(raylib, "glUniformMatrix4fv");
        Uniform1 = (delegate* unmanaged<int, int, void>)Entry(raylib, "glUniform1i");
        UseProgram = (delegate* unmanaged<uint, void>)Entry(raylib, "glUseProgram");
        ActiveTexture = (delegate* unmanaged<uint, void>)Entry(raylib, "glActiveTexture");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Entry(raylib, "glBindTexture");
        Flush = (delegate* unmanaged<void>)Entry(raylib, "glFlush");
    }

    // raylib's loader keeps each entry point in an exported variable named after the function.
    private static nint Entry(nint raylib, string name)
    {
        if (!NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) || *(nint*)slot == 0)
        {
            throw new InvalidOperationException($"The GL function {name} is not available; the window cannot draw the UI.");
        }

        return *(nint*)slot;
    }
}
