using System.Buffers.Binary;

namespace Lanternfall.Engine;

/// <summary>
/// What the headers of an encoded sound file tell: its format and how long it plays. Read on load, so a clip
/// knows when its voices end and a track its length even with no device to decode them.
/// </summary>
public readonly record struct SoundFileInfo(SoundFormat Format, double Duration)
{
    private static readonly int[] Mpeg1Rates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Rates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1SampleRates = [44100, 48000, 32000];

    /// <summary>Reads the format and duration; throws <see cref="FormatException"/> naming <paramref name="name"/> when the bytes are no WAV, Ogg Vorbis or MP3 file.</summary>
    public static SoundFileInfo Read(ReadOnlySpan<byte> data, string name)
    {
        try
        {
            if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            {
                return new(SoundFormat.Wav, WavDuration(data));
            }

            if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            {
                return new(SoundFormat.Ogg, OggDuration(data));
            }

            if (data.Length >= 3 && (data[..3].SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)))
            {
                return new(SoundFormat.Mp3, Mp3Duration(data));
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or FormatException)
        {
            throw new FormatException($"Sound '{name}' is damaged: {e.Message}", e);
        }

        throw new FormatException($"Sound '{name}' is not a WAV, Ogg Vorbis or MP3 file.");
    }

    private static double WavDuration(ReadOnlySpan<byte> data)
    {
        var byteRate = 0u;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8))
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 16, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    throw new FormatException("its data comes before its format");
                }

                // A writer that did not know the length (a stream) leaves the size too large.
                var bytes = Math.Min(size, (uint)(data.Length - at - 8));
                return bytes / (double)byteRate;
            }

            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at);
        }

        throw new FormatException("it has no sound data");
    }

    private static double OggDuration(ReadOnlySpan<byte> data)
    {
        // The first packet, after the page header and its segment table, is Vorbis's identification header.
        var packet = 27 + data[26];
        if (data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new FormatException("it is an Ogg file without Vorbis sound");
        }

        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (rate == 0)
        {
            throw new FormatException("its sample rate is 0");
        }

        // The last page's granule position counts the samples of the whole stream.
        var last = data.LastIndexOf("OggS"u8);
        var samples = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(last + 6, 8));
        return Math.Max(0, samples) / (double)rate;
    }

    private static double Mp3Duration(ReadOnlySpan<byte> data)
    {
        var at = 0;
        if (data[..3].SequenceEqual("ID3"u8))
        {
            var size = (data[6] << 21) | (data[7] << 14) | (data[8] << 7) | data[9];
            at = 10 + size + ((data[5] & 0x10) != 0 ? 10 : 0);
        }

        var seconds = 0.0;
        var frames = 0;
        while (at + 4 <= data.Length)
        {
            var h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
            var version = (h >> 19) & 3; // 0: MPEG 2.5, 2: MPEG 2, 3: MPEG 1
            var layer = (h >> 17) & 3;   // 1: layer III
            var bitrateIndex = (int)((h >> 12) & 15);
            var rateIndex = (int)((h >> 10) & 3);
            if ((h & 0xFFE00000) != 0xFFE00000 || version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3)
            {
                break; // a tag at the end, or damage: what came before is what plays
            }

            var mpeg1 = version == 3;
            var sampleRate = Mpeg1SampleRates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
            var bitrate = (mpeg1 ? Mpeg1Rates : Mpeg2Rates)[bitrateIndex] * 1000;
            var padding = (int)((h >> 9) & 1);
            var length = (mpeg1 ? 144 : 72) * bitrate / sampleRate + padding;

            // An encoder's first frame may be its summary (a "Xing" or "Info" frame), which holds no sound.
            var frame = data.Slice(at, Math.Min(length, data.Length - at));
            if (frames > 0 || (frame.IndexOf("Xing"u8) < 0 && frame.IndexOf("Info"u8) < 0))
            {
                seconds += (mpeg1 ? 1152 : 576) / (double)sampleRate;
            }

            frames++;
            at += length;
        }

        return frames > 0 ? seconds : throw new FormatException("it has no MP3 frames");
    }
}
