using System.Runtime.InteropServices;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// Reads whole files whose paths come from outside (settings, the command line): only regular files, and only
/// up to a size the caller expects. A device such as /dev/zero has no end and reports a length of 0, and
/// opening a FIFO waits until something writes to it, so the kind of file is asked of the system before it
/// is opened.
/// </summary>
public static unsafe class BoundedFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    /// <summary>
    /// False when <paramref name="path"/> names something that is not a regular file (a device, a FIFO, a
    /// socket, a folder); true for a regular file, and where the system cannot tell (then the size cap still
    /// holds), or for a path that does not exist (opening it reports that).
    /// </summary>
    public static bool IsRegularOrUnknown(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return false;
        }

        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // statx's buffer has one layout on every Linux architecture, unlike stat's.
        var name = Encoding.UTF8.GetBytes(path + "\0");
        var buffer = stackalloc byte[StatxSize];
        try
        {
            fixed (byte* p = name)
            {
                if (statx(AtCurrentFolder, p, 0, StatxType, buffer) != 0)
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }

        var mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & FileTypeMask) == RegularFileType;
    }

    /// <summary>
    /// The bytes of the regular file <paramref name="path"/>, read once; raises <see cref="IOException"/> for
    /// anything that is not a regular file and <see cref="InvalidDataException"/> for one longer than
    /// <paramref name="maxBytes"/> (<paramref name="what"/> names the file in both messages).
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        maxBytes = Math.Min(maxBytes, Array.MaxLength);
        if (!IsRegularOrUnknown(path))
        {
            throw new IOException($"The {what} '{path}' is not a regular file.");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var length = stream.CanSeek ? stream.Length : -1;
        if (length > maxBytes)
        {
            throw new InvalidDataException(TooLong(what, path, length, maxBytes));
        }

        // The stated length is read at once; a file that turns out longer (it grew, or its kind could not be
        // told) is read on, but never past the cap.
        var bytes = new byte[Math.Max(0, Math.Min(length, maxBytes))];
        var filled = Fill(stream, bytes, 0);
        while (filled == bytes.Length)
        {
            var next = stream.ReadByte();
            if (next < 0)
            {
                return bytes;
            }

            if (bytes.Length >= maxBytes)
            {
                throw new InvalidDataException(TooLong(what, path, -1, maxBytes));
            }

            var grown = new byte[Math.Min(maxBytes, Math.Max(bytes.Length * 2L, 1 << 16))];
            bytes.CopyTo(grown, 0);
            grown[filled++] = (byte)next;
            bytes = grown;
            filled = Fill(stream, bytes, filled);
        }

        return bytes.AsSpan(0, filled).ToArray();
    }

    private static int Fill(FileStream stream, byte[] bytes, int filled)
    {
        int read;
        while (filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0)
        {
            filled += read;
        }

        return filled;
    }

    private static string TooLong(string what, string path, long length, long maxBytes) =>
        length >= 0
            ? $"The {what} '{path}' is {length} bytes long, more than the {maxBytes} bytes one may have."
            : $"The {what} '{path}' is longer than the {maxBytes} bytes one may have.";

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, byte* path, int flags, uint mask, byte* buffer);
}
