using System.Buffers.Binary;

namespace Lanternfall.Engine.Tests.Audio;

/// <summary>Small sound files made in memory.</summary>
public static class TestSounds
{
    /// <summary>A mono 16-bit WAV file of silence lasting <paramref name="seconds"/>.</summary>
    public static byte[] Wav(double seconds, int rate = 8000)
    {
        var samples = (int)(seconds * rate);
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        return data;
    }

    /// <summary>An MP3 stream of <paramref name="frames"/> empty MPEG-1 layer III frames at 128 kbit/s and 44.1 kHz, after an ID3 tag.</summary>
    public static byte[] Mp3(int frames)
    {
        const int frameLength = 144 * 128000 / 44100; // 417 bytes, no padding
        var tag = new byte[10 + 20];
        "ID3"u8.CopyTo(tag);
        tag[3] = 4;
        tag[9] = 20;
        var data = new byte[tag.Length + frames * frameLength];
        tag.CopyTo(data, 0);
        for (var i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(tag.Length + i * frameLength), 0xFFFB9000);
        }

        return data;
    }
}
