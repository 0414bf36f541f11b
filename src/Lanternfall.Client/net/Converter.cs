/*
 * Reverses the byte order of integers and doubles, either unconditionally or only where the host's
 * order differs from the wanted one; the conditional methods test BitConverter.IsLittleEndian and
 * go through swapByteOrder, so applying the same one twice restores the value.
 */
using System.Buffers.Binary;

namespace Lanternfall.Client.Net;

/// <summary>Byte-order helpers for values that are written in host order.</summary>
public static class Converter
{
    /// <summary>
    /// The sign bit moves with its byte: 1 becomes 0x01000000, and 128 becomes int.MinValue.
    /// </summary>
    public static int swapByteOrder(int value) => BinaryPrimitives.ReverseEndianness(value);

    public static uint swapByteOrder(uint value) => BinaryPrimitives.ReverseEndianness(value);

    public static ushort swapByteOrder(ushort value) => BinaryPrimitives.ReverseEndianness(value);

    public static long swapByteOrder(long value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>
    /// Reverses the 64-bit pattern, not the numeric value; the result may be a NaN or any unrelated
    /// number, so it is fit only for storing or swapping back, not for arithmetic.
    /// </summary>
    public static double swapByteOrder(double value) =>
        BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(value)));

    public static int GetBigEndian(int value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;

    public static uint GetBigEndian(uint value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;

    /// <summary>
    /// The argument's static type sets the width: 1 as a ushort gives 0x0100 on a little-endian
    /// host, but as an int 0x01000000.
    /// </summary>
    public static ushort GetBigEndian(ushort value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;

    public static long GetBigEndian(long value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;

    public static double GetBigEndian(double value) => BitConverter.IsLittleEndian ? swapByteOrder(value) : value;

    public static int GetLittleEndian(int value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);

    public static uint GetLittleEndian(uint value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);

    public static ushort GetLittleEndian(ushort value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);

    public static double GetLittleEndian(double value) => BitConverter.IsLittleEndian ? value : swapByteOrder(value);
}
