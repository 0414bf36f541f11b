/*
 * Tests ContentBundle on zip files written into the fixture's data folder: what opening costs, the
 * cap on expanded size, entries that misstate their size, and paths that are no regular file.
 * Write makes bundles of repeated bytes, tiny on disk and large when unpacked, while Add and
 * StateSize make a valid archive and then falsify one stated size. The memory checks read the
 * allocation counter of the calling thread, so they hold only for work done on that thread.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanternfall.Engine.Tests.Assets;

/// <summary>Bundles are read entry by entry when asked, within a cap on what they expand to, and only as they state.</summary>
public sealed class ContentBundleTests : EngineFixture
{
    private const int Mebibyte = 1024 * 1024;

    [Fact]
    public void OpeningABundleReadsNoEntryAndAnEntryIsReadWhenAsked()
    {
        // Either large entry alone is 16 times the 1 MiB allowed for opening, so unpacking even
        // one of them would fail the check.
        var path = Write("big.bundle", ("a.bin", 16 * Mebibyte, (byte)0), ("b.bin", 16 * Mebibyte, (byte)1), ("c.txt", 5, (byte)'x'));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = ContentBundle.Open(path);
        // Taken before any assertion, whose message strings would add to the count.
        var opening = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(opening < Mebibyte, $"opening allocated {opening} bytes");
        Assert.Equal(["a.bin", "b.bin", "c.txt"], bundle.AssetNames.Order(StringComparer.Ordinal));
        // A text is found without its extension: "c" reads c.txt, while the bytes below are asked
        // for by full name.
        Assert.Equal("xxxxx", bundle.LoadText("c"));
        var b = bundle.LoadBytes("b.bin")!;
        Assert.Equal(16 * Mebibyte, b.Length);
        Assert.All(b.AsSpan(0, 4).ToArray(), v => Assert.Equal(1, v));
        // A second load gives the same array and not a fresh one, so callers share it and a write
        // by one is seen by the others.
        Assert.Same(b, bundle.LoadBytes("b.bin"));
        bundle.Unload(true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABundleThatWouldExpandPastTheCapIsRefusedBeforeAnythingIsUnpacked(bool inTheBackground)
    {
        // Each entry of 16 MiB is below the cap of 40 MiB; their sum of 48 MiB is not, so the cap
        // has to be held against the total.
        ContentBundle.ExpandLimitBytes = 40 * Mebibyte;
        var path = Write("bomb.bundle", ("1", 16 * Mebibyte, (byte)0), ("2", 16 * Mebibyte, (byte)0), ("3", 16 * Mebibyte, (byte)0));
        // Repeated bytes compress to almost nothing, so the size of the file gives no hint of what
        // it expands to.
        Assert.True(new FileInfo(path).Length < 256 * 1024, $"the bundle is {new FileInfo(path).Length} bytes");
        var message = $"Content bundle '{path}' expands to {48 * Mebibyte} bytes, more than the {40 * Mebibyte} bytes a bundle may (BundleLimitBytes).";
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (inTheBackground)
        {
            var load = ContentBundle.OpenAsync(path);
            // The load is finished with the help of engine frames, so the loop runs them; 500
            // rounds bound the wait if it never ends.
            for (var i = 0; i < 500 && !load.IsDone; i++)
            {
                Frames(1);
                Thread.Sleep(2);
            }

            Assert.True(load.IsDone);
            Assert.Null(load.ContentBundle);
            Assert.Equal($"Cannot load content bundle '{path}': {message}", load.Error);
        }
        else
        {
            var error = Assert.Throws<InvalidDataException>(() => ContentBundle.Open(path));
            Assert.Equal(message, error.Message);
            // Checked for the direct call alone, since the counter would not see what another
            // thread allocates.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < Mebibyte);
        }
    }

    /// <summary>
    /// The entry really holds 100 bytes. Stating 60 is noticed as surplus bytes when stored and as
    /// a failed unpacking when compressed; stating 200 ends short in both forms, with the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData(CompressionLevel.NoCompression, 60, "holds more than the 60 bytes it states")]
    [InlineData(CompressionLevel.Optimal, 60, "does not unpack to the 60 bytes and the checksum it states")]
    [InlineData(CompressionLevel.NoCompression, 200, "holds 100 of the 200 bytes it states")]
    [InlineData(CompressionLevel.Optimal, 200, "holds 100 of the 200 bytes it states")]
    public void AnEntryWhoseStatedAndRealSizesDifferIsRefusedAndTheOthersStillRead(CompressionLevel level, int stated, string fault)
    {
        var path = Path.Combine(DataDir, "lying.bundle");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            Add(zip, "good.txt", Encoding.UTF8.GetBytes("good"), level);
            Add(zip, "lying.bin", new byte[100], level);
        }

        // Has to follow the using block: the zip writes its central directory when it is disposed,
        // and that is one of the two places changed.
        StateSize(path, "lying.bin", stated);
        var bundle = ContentBundle.Open(path);
        Assert.Equal("good", bundle.LoadText("good.txt"));
        var error = Assert.Throws<InvalidDataException>(() => bundle.LoadBytes("lying.bin"));
        Assert.Equal($"Content bundle '{path}': entry 'lying.bin' {fault}.", error.Message);
        Assert.Equal("good", bundle.LoadText("good.txt"));
        bundle.Unload(true);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public void ABundlePathThatIsNotARegularFileIsRefusedWithoutReadingIt(string name)
    {
        // /dev/zero never ends, so a reader that tried to read it whole would not come back; the
        // other case is a folder made here.
        var path = name.StartsWith('/') ? name : Directory.CreateDirectory(Path.Combine(DataDir, name)).FullName;
        var error = Assert.Throws<IOException>(() => ContentBundle.Open(path));
        Assert.Equal($"Content bundle '{path}' is not a regular file.", error.Message);
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        // The entry stream is closed on return, which a zip in Create mode needs before the next
        // entry can be opened.
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    /// <summary>Rewrites the uncompressed size an entry's local header and central directory record state.</summary>
    private static void StateSize(string path, string name, int size)
    {
        var bytes = File.ReadAllBytes(path);
        var key = Encoding.ASCII.GetBytes(name);
        // Tries each offset as the start of a record; 46 bytes is the fixed part of a central
        // directory record, the longer of the two kinds.
        for (var i = 0; i + 46 < bytes.Length; i++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            var (nameAt, sizeAt) = signature switch
            {
                0x04034b50 => (30, 22),
                0x02014b50 => (46, 24),
                _ => (0, 0),
            };
            // The name length lies at offset 26 of a local header (30 - 4) and at 28 of a central
            // directory record (46 - 18).
            var nameLength = nameAt == 0 ? 0 : BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i + nameAt - (nameAt == 30 ? 4 : 18)));
            // The full name must match, so the sizes stated for good.txt stay true.
            if (nameAt != 0 && nameLength == key.Length && i + nameAt + key.Length <= bytes.Length && bytes.AsSpan(i + nameAt, key.Length).SequenceEqual(key))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + sizeAt), (uint)size);
            }
        }

        File.WriteAllBytes(path, bytes);
    }

    private string Write(string name, params (string Name, int Length, byte Value)[] files)
    {
        var path = Path.Combine(DataDir, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        var chunk = new byte[64 * 1024];
        foreach (var (entry, length, value) in files)
        {
            Array.Fill(chunk, value);
            using var s = zip.CreateEntry(entry, CompressionLevel.SmallestSize).Open();
            // Writes in pieces of 64 KiB: 16 MiB takes 256 rounds, and a length of 5 takes one
            // write of 5 bytes, after which left is negative and the loop ends.
            for (var left = length; left > 0; left -= chunk.Length)
            {
                s.Write(chunk, 0, Math.Min(left, chunk.Length));
            }
        }

        return path;
    }
}
