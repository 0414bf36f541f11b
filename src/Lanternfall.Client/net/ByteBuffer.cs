using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lanternfall.Client.Net;

/// <summary>
/// The binary message buffer shared by the Lua game, the generated protocol code and the server connection.
/// Built empty it is in write mode and every Write appends; built over a byte block it is in read mode and
/// every Read consumes from the front. Numbers are big-endian; the 16-bit prefix of <see cref="WriteString"/>
/// and the 32-bit prefix of <see cref="WriteBytes"/> are little-endian while <see cref="ReadString"/> and
/// <see cref="ReadBytes"/> read theirs big-endian: the server speaks exactly that, so keep it.
/// </summary>
/// <remarks>
/// The content lives in one growable array rather than a stream with a writer and a reader: the observable
/// behaviour is the same and a message costs far fewer calls. In write mode that array comes from the shared
/// array pool; an outgrown one goes back at once, the last one when the buffer is closed (a buffer that is
/// only dropped leaves it to the collector). A buffer is for one thread at a time.
/// </remarks>
public sealed class ByteBuffer
{
    /// <summary>The largest value a length code can hold.</summary>
    public const int MaxLength = 0x1FFFFFFF;

    private const int InitialCapacity = 256;

    /// <summary>Texts of up to this many UTF-16 units encode to at most 126 bytes: a one-byte length code.</summary>
    private const int ShortTextChars = 42;

    // The shared instance: no byte-order mark is written by GetBytes, invalid input becomes U+FFFD, and it has
    // the fastest paths.
    private static readonly Encoding Utf8 = Encoding.UTF8;

    private byte[] stream;
    private int length;
    private int position;
    private Mode mode;

    // Whether stream came from the shared array pool and goes back to it when outgrown or closed. A buffer
    // that is simply dropped leaves its array to the collector, as any array.
    private bool pooled;

    /// <summary>An empty buffer in write mode.</summary>
    public ByteBuffer()
    {
        stream = RentStream(InitialCapacity);
        mode = Mode.Write;
    }

    /// <summary>An empty buffer in write mode with room for <paramref name="capacity"/> bytes before it grows.</summary>
    internal ByteBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        stream = capacity == 0 ? [] : new byte[capacity];
        mode = Mode.Write;
    }

    /// <summary>A buffer in read mode over <paramref name="data"/> (not copied), or in write mode when null.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            stream = RentStream(InitialCapacity);
            mode = Mode.Write;
            return;
        }

        stream = data;
        length = data.Length;
        mode = Mode.Read;
    }

    private enum Mode : byte
    {
        Write,
        Read,
        Closed,
    }

    /// <summary>Whether the buffer was built over received bytes.</summary>
    public bool IsReadMode => mode == Mode.Read;

    /// <summary>Whether <see cref="Close"/> has been called.</summary>
    public bool IsClosed => mode == Mode.Closed;

    /// <summary>The bytes of memory the buffer holds (its room, not its content); 0 once closed. Never raises.</summary>
    internal int HeldBytes => stream.Length;

    /// <summary>The whole content, from the first byte to the last, without a copy.</summary>
    internal ReadOnlySpan<byte> Content
    {
        get
        {
            EnsureOpen();
            return new ReadOnlySpan<byte>(stream, 0, length);
        }
    }

    public void WriteByte(byte v) => Reserve(1) = v;

    public void WriteBoolean(bool v) => Reserve(1) = v ? (byte)1 : (byte)0;

    public void WriteShort(short v) => Unsafe.WriteUnaligned(ref Reserve(2), BigEndian(v));

    public void WriteInt(int v) => Unsafe.WriteUnaligned(ref Reserve(4), BigEndian(v));

    public void WriteLong(long v) => Unsafe.WriteUnaligned(ref Reserve(8), BigEndian(v));

    public void WriteFloat(float v) => Unsafe.WriteUnaligned(ref Reserve(4), BigEndian(BitConverter.SingleToInt32Bits(v)));

    public void WriteDouble(double v) => Unsafe.WriteUnaligned(ref Reserve(8), BigEndian(BitConverter.DoubleToInt64Bits(v)));

    /// <summary>A 16-bit little-endian byte count, then the UTF-8 bytes of <paramref name="v"/>.</summary>
    public void WriteString(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        EnsureWritable();
        var count = Utf8.GetByteCount(v);
        CheckStringLength(count);
        var span = Append(2 + count);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)count);
        Utf8.GetBytes(v, span[2..]);
    }

    /// <summary>As <see cref="WriteString(string)"/> for text that is already bytes (a Lua string, kept as it is).</summary>
    internal void WriteRawString(ReadOnlySpan<byte> utf8)
    {
        EnsureWritable();
        CheckStringLength(utf8.Length);
        var span = Append(2 + utf8.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)utf8.Length);
        utf8.CopyTo(span[2..]);
    }

    /// <summary>The length code of the UTF-8 byte count plus one, then the bytes; null is the single code 0.</summary>
    public void WriteUTF(string? str)
    {
        EnsureWritable();
        if (str is null)
        {
            WriteLength(0);
            return;
        }

        // At most 126 bytes whatever the characters: when they fit in the room left, the one-byte code goes
        // in front of a single encoding, without counting the bytes first.
        if (str.Length <= ShortTextChars
            && length < stream.Length
            && Utf8.TryGetBytes(str, stream.AsSpan(length + 1), out var written))
        {
            stream[length] = (byte)(0x80 + written + 1);
            length += 1 + written;
            return;
        }

        var count = Utf8.GetByteCount(str);
        WriteLength(count + 1);
        Utf8.GetBytes(str, Append(count));
    }

    /// <summary>As <see cref="WriteUTF(string)"/> for text that is already bytes (a Lua string, kept as it is).</summary>
    internal void WriteRawUTF(ReadOnlySpan<byte> utf8)
    {
        EnsureWritable();
        WriteLength(utf8.Length + 1);
        utf8.CopyTo(Append(utf8.Length));
    }

    /// <summary>A 32-bit little-endian byte count, then the bytes.</summary>
    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteRawBytes(v);
    }

    internal void WriteRawBytes(ReadOnlySpan<byte> v)
    {
        var span = Append(4 + v.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span, v.Length);
        v.CopyTo(span[4..]);
    }

    /// <summary>The same as <see cref="WriteBytes(byte[])"/>; from Lua its argument is a string taken as bytes.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    public void WriteBytesWithoutLen(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteRawBytesWithoutLen(v);
    }

    internal void WriteRawBytesWithoutLen(ReadOnlySpan<byte> v) => v.CopyTo(Append(v.Length));

    /// <summary>Appends the shortest length code of <paramref name="len"/> and returns its width (1, 2 or 4).</summary>
    public int WriteLength(int len)
    {
        EnsureWritable();
        CheckLength(len);

        if (len <= 0x7F)
        {
            Append(1)[0] = (byte)(0x80 + len);
            return 1;
        }

        if (len < 0x4000)
        {
            BinaryPrimitives.WriteUInt16BigEndian(Append(2), (ushort)(0x4000 + len));
            return 2;
        }

        BinaryPrimitives.WriteInt32BigEndian(Append(4), 0x20000000 + len);
        return 4;
    }

    public byte ReadByte() => Take(1);

    public bool ReadBoolean() => Take(1) != 0;

    public short ReadShort() => BigEndian(Unsafe.ReadUnaligned<short>(ref Take(2)));

    public int ReadInt() => BigEndian(Unsafe.ReadUnaligned<int>(ref Take(4)));

    public long ReadLong() => BigEndian(Unsafe.ReadUnaligned<long>(ref Take(8)));

    public float ReadFloat() => BitConverter.Int32BitsToSingle(BigEndian(Unsafe.ReadUnaligned<int>(ref Take(4))));

    public double ReadDouble() => BitConverter.Int64BitsToDouble(BigEndian(Unsafe.ReadUnaligned<long>(ref Take(8))));

    /// <summary>A 16-bit big-endian signed byte count, then that many UTF-8 bytes (fewer if the content ends first).</summary>
    public string ReadString() => Utf8.GetString(ReadStringBytes());

    /// <summary>The bytes of <see cref="ReadString"/> before decoding, for handing to Lua as they are.</summary>
    internal ReadOnlySpan<byte> ReadStringBytes()
    {
        int count = ReadShort();
        if (count < 0)
        {
            position -= 2;
            throw new InvalidDataException("ReadString, invalid length:" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return ConsumeUpTo(count);
    }

    /// <summary>A length code m: 0 is null, 1 the empty string, otherwise m - 1 UTF-8 bytes.</summary>
    public string? ReadUTF() => ReadRawUTF(out var bytes) ? Utf8.GetString(bytes) : null;

    /// <summary>The bytes of <see cref="ReadUTF"/> before decoding; false for the null text.</summary>
    internal bool ReadRawUTF(out ReadOnlySpan<byte> bytes)
    {
        var start = position;
        var m = ReadLength();
        bytes = default;
        if (m == 0)
        {
            return false;
        }

        if (m - 1 > length - position)
        {
            position = start;
            throw EndOfData();
        }

        bytes = Consume(m - 1);
        return true;
    }

    /// <summary>A 32-bit big-endian signed byte count, then that many bytes (fewer if the content ends first).</summary>
    public byte[] ReadBytes() => ReadBytesSpan().ToArray();

    /// <summary>The same as <see cref="ReadBytes"/>; Lua gets the bytes as a string.</summary>
    public byte[] ReadBuffer() => ReadBytes();

    internal ReadOnlySpan<byte> ReadBytesSpan()
    {
        var count = ReadInt();
        if (count < 0)
        {
            position -= 4;
            throw new InvalidDataException("ReadBytes, invalid length:" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return ConsumeUpTo(count);
    }

    /// <summary>Reads a length code of any width and returns its value.</summary>
    public int ReadLength()
    {
        var b = Consume(1)[0];
        if (b >= 0x80)
        {
            return b - 0x80;
        }

        position--;
        if (b >= 0x40)
        {
            return BinaryPrimitives.ReadUInt16BigEndian(Consume(2)) - 0x4000;
        }

        if (b >= 0x20)
        {
            return BinaryPrimitives.ReadInt32BigEndian(Consume(4)) - 0x20000000;
        }

        throw new InvalidDataException(" ReadLength, invalid number:" + b.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A copy of the whole content, whatever the read position.</summary>
    public byte[] ToBytes() => Content.ToArray();

    /// <summary>
    /// The width of the length code that <see cref="WriteLength"/> writes for <paramref name="len"/>, failing
    /// as it does on a length a code cannot hold.
    /// </summary>
    internal static int LengthCodeWidth(int len)
    {
        CheckLength(len);
        return len <= 0x7F ? 1 : len < 0x4000 ? 2 : 4;
    }

    /// <summary>
    /// The whole content for handing over, then closes the buffer. A write-mode buffer filled exactly to its
    /// room gives its own array, since nothing can reach that array once the buffer is closed.
    /// </summary>
    internal byte[] DetachContent()
    {
        EnsureOpen();
        byte[] content;
        if (mode == Mode.Write && length == stream.Length)
        {
            // Given away: it must not go back to the pool with the close.
            content = stream;
            pooled = false;
        }
        else
        {
            content = Content.ToArray();
        }

        Close();
        return content;
    }

    /// <summary>Nothing is held back, so there is nothing to flush; a closed buffer still refuses.</summary>
    public void Flush() => EnsureOpen();

    /// <summary>The total length of the content, not what remains to be read.</summary>
    public long GetStreamLen()
    {
        EnsureOpen();
        return length;
    }

    public int StringBytesLen(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        EnsureOpen();
        return Utf8.GetByteCount(str);
    }

    /// <summary>Drops the content; every later operation fails.</summary>
    public void Close()
    {
        ReturnStream();
        mode = Mode.Closed;
        stream = [];
        length = 0;
        position = 0;
    }

    public override string ToString() => mode switch
    {
        Mode.Closed => "ByteBuffer (closed)",
        Mode.Read => $"ByteBuffer (read, {position}/{length} bytes)",
        _ => $"ByteBuffer (write, {length} bytes)",
    };

    private static EndOfStreamException EndOfData() => new("Unable to read beyond the end of the stream.");

    private static void CheckLength(int len)
    {
        if ((len & 0xE0000000) != 0)
        {
            throw new ArgumentException(" WriteLength, invalid len:" + len.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void CheckStringLength(int count)
    {
        if (count > ushort.MaxValue)
        {
            // The 16-bit prefix cannot say more; truncating it would desynchronise every field behind it.
            throw new ArgumentException($"WriteString, text too long: {count} UTF-8 bytes, at most 65535 fit its length");
        }
    }

    private void EnsureOpen()
    {
        if (mode == Mode.Closed)
        {
            throw new ObjectDisposedException(null, "The byte buffer is closed.");
        }
    }

    private void EnsureWritable()
    {
        if (mode != Mode.Write)
        {
            EnsureOpen();
            throw new InvalidOperationException("The byte buffer is in read mode; it cannot be written.");
        }
    }

    private static short BigEndian(short v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    private static int BigEndian(int v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    private static long BigEndian(long v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    /// <summary>
    /// Appends <paramref name="count"/> bytes (at least one) and returns a reference to the first. The hot path
    /// of the fixed-width writers: the one capacity test stands in for the bounds checks of a span.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Reserve(int count)
    {
        var at = length;
        var end = at + count;
        if (mode != Mode.Write || (uint)end > (uint)stream.Length)
        {
            return ref MemoryMarshal.GetReference(AppendSlow(count));
        }

        length = end;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(stream), (nint)(uint)at);
    }

    /// <summary>
    /// Consumes <paramref name="count"/> bytes (at least one) and returns a reference to the first; the read
    /// counterpart of <see cref="Reserve"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Take(int count)
    {
        var at = position;
        if (mode != Mode.Read || count > length - at)
        {
            ConsumeFailed();
        }

        position = at + count;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(stream), (nint)(uint)at);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Append(int count)
    {
        var end = length + count;
        if (mode != Mode.Write || (uint)end > (uint)stream.Length)
        {
            return AppendSlow(count);
        }

        var span = new Span<byte>(stream, length, count);
        length = end;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Span<byte> AppendSlow(int count)
    {
        EnsureWritable();
        var end = length + count;
        Grow(end);
        var span = new Span<byte>(stream, length, count);
        length = end;
        return span;
    }

    private void Grow(int needed)
    {
        if (needed < 0)
        {
            throw new InvalidOperationException("The byte buffer cannot grow beyond 2 GB.");
        }

        var capacity = Math.Max(needed, (int)Math.Min((long)stream.Length * 2, Array.MaxLength));
        var bigger = ArrayPool<byte>.Shared.Rent(capacity);
        stream.AsSpan(0, length).CopyTo(bigger);
        ReturnStream();
        stream = bigger;
        pooled = true;
    }

    /// <summary>
    /// An array of at least <paramref name="capacity"/> bytes from the shared pool, for a new write-mode buffer.
    /// Its old content is never seen: only the bytes up to <see cref="length"/>, all written by this buffer,
    /// are ever read.
    /// </summary>
    private byte[] RentStream(int capacity)
    {
        pooled = true;
        return ArrayPool<byte>.Shared.Rent(capacity);
    }

    private void ReturnStream()
    {
        if (pooled)
        {
            pooled = false;
            ArrayPool<byte>.Shared.Return(stream);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Consume(int count)
    {
        if (mode != Mode.Read || count > length - position)
        {
            ConsumeFailed();
        }

        var span = new ReadOnlySpan<byte>(stream, position, count);
        position += count;
        return span;
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ConsumeFailed()
    {
        if (mode != Mode.Read)
        {
            EnsureOpen();
            throw new InvalidOperationException("The byte buffer is in write mode; it cannot be read.");
        }

        throw EndOfData();
    }

    private ReadOnlySpan<byte> ConsumeUpTo(int count) => Consume(Math.Min(count, length - position));
}
