using System.IO.Compression;

namespace Lanternfall.Engine;

/// <summary>
/// The zip behind a content bundle, kept open so that entries are unpacked one at a time, when asked. Opening
/// reads only the central directory: the sizes it states must add up to no more than the cap, and an entry
/// that unpacks to anything but its stated size and checksum is refused when it is read.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private readonly ZipArchive archive;
    private readonly string source;

    private BundleArchive(ZipArchive archive, string source, Dictionary<string, ZipArchiveEntry> entries)
    {
        this.archive = archive;
        this.source = source;
        Entries = entries;
    }

    /// <summary>The entries by name ("/" between folders); a later entry of the same name wins.</summary>
    public Dictionary<string, ZipArchiveEntry> Entries { get; }

    /// <summary>Opens the bundle file at <paramref name="path"/>; it stays open until the archive is disposed.</summary>
    public static BundleArchive OpenFile(string path, long limitBytes)
    {
        if (!BoundedFile.IsRegularOrUnknown(path))
        {
            throw new IOException($"Content bundle '{path}' is not a regular file.");
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        try
        {
            return Open(stream, path, limitBytes);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens a bundle over <paramref name="stream"/>, which the archive then owns.</summary>
    public static BundleArchive Open(Stream stream, string source, long limitBytes)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Content bundle '{source}' is not a readable zip file: {e.Message}", e);
        }

        try
        {
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                // Entries are only ever read by name into memory, never written out, so odd paths do no harm.
                var name = entry.FullName.Replace('\\', '/');
                if (entries.TryGetValue(name, out var earlier))
                {
                    total -= earlier.Length;
                }

                entries[name] = entry;
                total += entry.Length;
            }

            if (total > limitBytes)
            {
                throw new InvalidDataException($"Content bundle '{source}' expands to {total} bytes, more than the {limitBytes} bytes a bundle may (BundleLimitBytes).");
            }

            return new BundleArchive(archive, source, entries);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>Unpacks one entry, exactly its stated size; raises <see cref="InvalidDataException"/> otherwise.</summary>
    public byte[] Read(string name)
    {
        var entry = Entries[name];
        var stated = entry.Length;
        if (stated > Array.MaxLength)
        {
            throw new InvalidDataException($"Content bundle '{source}': entry '{name}' is too large to load ({stated} bytes).");
        }

        try
        {
            using var s = entry.Open();
            var data = new byte[stated];
            var read = s.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
            if (read < stated)
            {
                throw new InvalidDataException($"Content bundle '{source}': entry '{name}' holds {read} of the {stated} bytes it states.");
            }

            Span<byte> probe = stackalloc byte[1];
            if (s.Read(probe) > 0)
            {
                throw new InvalidDataException($"Content bundle '{source}': entry '{name}' holds more than the {stated} bytes it states.");
            }

            // The unpacking stream stops at the stated size by itself, so a compressed entry that holds more
            // shows only in its checksum.
            if (ZipCrc32.Of(data) != entry.Crc32)
            {
                throw new InvalidDataException($"Content bundle '{source}': entry '{name}' does not unpack to the {stated} bytes and the checksum it states.");
            }

            return data;
        }
        catch (Exception e) when (e is IOException and not FileNotFoundException || e is InvalidDataException && !e.Message.StartsWith("Content bundle '", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Content bundle '{source}': entry '{name}' cannot be unpacked: {e.Message}", e);
        }
    }

    public void Dispose() => archive.Dispose();
}
