/*
 * Runs DownloadWriter on its own against a temporary folder. Files are queued with Add, collected
 * with TakeFinished or Drain, and then checked with WaitDurable. xUnit makes a new instance of the
 * class for each test, so each one works in a folder of its own, which Dispose deletes.
 */
using System.Text;
using Lanternfall.Client.Update;

namespace Lanternfall.Client.Tests.Update;

public sealed class DownloadWriterTests : IDisposable
{
    /// <summary>
    /// Ends in a slash because the tests build paths by plain concatenation.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("lf-writer-").FullName + "/";

    [Fact]
    public void FilesAreHandedBackInOrderAndAFailedOneStopsTheCount()
    {
        // The third target is a folder: its file cannot be moved there.
        Directory.CreateDirectory(data + "lua/f2.lua/inside");
        var writer = new DownloadWriter();
        for (var i = 0; i < 6; i++)
        {
            writer.Add($"lua/f{i}.lua", data + $"lua/f{i}.lua", data, Encoding.UTF8.GetBytes("return " + i));
        }

        var taken = 0;
        string? failedPath = null;
        Exception? failure = null;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (failure is null && taken < 6 && DateTime.UtcNow < deadline)
        {
            // One per call, as the download step takes them.
            var n = writer.TakeFinished(1, out failedPath, out failure);
            Assert.InRange(n, 0, 1);
            taken += n;
            Thread.Sleep(1);
        }

        // Of the six files, f0 and f1 are counted and f2 fails. Drain then accounts for the
        // remaining three, f3 to f5, so one failure does not stop the files queued after it.
        Assert.Equal(2, taken);
        Assert.Equal("lua/f2.lua", failedPath);
        Assert.IsAssignableFrom<IOException>(failure);
        Assert.Equal(3, writer.Drain());
        Assert.Equal(0, writer.Pending);
        Assert.Equal("return 5", File.ReadAllText(data + "lua/f5.lua"));
        Assert.Empty(Directory.GetFiles(data + ContentPaths.DownloadFolder));
        writer.WaitDurable();
    }

    [Fact]
    public void TheCommitLearnsWhenAFileCouldNotReachTheDisk()
    {
        var writer = new DownloadWriter();
        writer.Add("a.lua", data + "a.lua", data, "return 1"u8.ToArray());
        Assert.Equal(1, writer.Drain());
        // Deleted after Drain has put it in place but before WaitDurable, so only the durability
        // step can notice.
        File.Delete(data + "a.lua");
        Assert.Throws<IOException>(writer.WaitDurable);

        // A new download forgets what the old one put in place.
        writer.Reset();
        writer.Add("b.lua", data + "b.lua", data, "return 2"u8.ToArray());
        writer.Drain();
        writer.WaitDurable();
        Assert.True(writer.MakeDurable().IsCompletedSuccessfully);
    }

    [Fact]
    public void TheBytesInFlightAreBounded()
    {
        var writer = new DownloadWriter();
        // One buffer of exactly CapacityBytes already makes the writer full: the bound is
        // inclusive.
        writer.Add("big.bin", data + "big.bin", data, new byte[DownloadWriter.CapacityBytes]);
        Assert.True(writer.IsFull);
        writer.Drain();
        Assert.False(writer.IsFull);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
