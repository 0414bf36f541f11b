using System.Diagnostics;
using System.Globalization;
using Lanternfall.Engine;

namespace Lanternfall.Desktop;

/// <summary>
/// Finds the file of a font family through fontconfig's <c>fc-match</c>. Asking it means starting a process
/// (tens of milliseconds), so an answer is kept in a small cache file in the data folder and used again while
/// the font file and fontconfig's configuration are as they were when it was found.
/// </summary>
public static class FontLocator
{
    /// <summary>The family the default font is looked up by: it covers Chinese and Latin.</summary>
    public const string DefaultFamily = "WenQuanYi Micro Hei";

    /// <summary>The cache file's name in the data folder.</summary>
    public const string CacheFileName = "font-lookup.txt";

    private const string CacheVersion = "1";

    // What fontconfig answers from: its configuration, the user's, and its cache, which font installs rewrite.
    private static readonly string[] ConfigPaths =
    [
        "/etc/fonts/fonts.conf", "/etc/fonts/conf.d", "/etc/fonts/local.conf", "/var/cache/fontconfig",
        Path.Combine(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } config
            ? config
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config"), "fontconfig"),
    ];

    /// <summary>
    /// The default font's file: the cached answer when it still holds, else fontconfig's (cached for the next
    /// start), else <see cref="Font.DebianFontPath"/> when that exists, else null.
    /// </summary>
    public static string? FindDefault(string? cacheFolder)
    {
        var path = cacheFolder is null ? FindFamily(DefaultFamily) : FindFamily(DefaultFamily, cacheFolder);
        return path ?? (File.Exists(Font.DebianFontPath) ? Font.DebianFontPath : null);
    }

    /// <summary><see cref="FindFamily(string)"/> through the cache file in <paramref name="cacheFolder"/>.</summary>
    public static string? FindFamily(string family, string cacheFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(family);
        ArgumentException.ThrowIfNullOrEmpty(cacheFolder);
        var cache = Path.Combine(cacheFolder, CacheFileName);
        var key = Key(family);
        if (ReadCache(cache, key) is { } cached)
        {
            return cached;
        }

        var found = FindFamily(family);
        if (found is not null)
        {
            WriteCache(cache, key, found);
        }

        return found;
    }

    /// <summary>
    /// The font file fontconfig has for <paramref name="family"/>, or null when it cannot say or has no such
    /// family (fontconfig always answers with some font; one of another family may lack Chinese glyphs).
    /// </summary>
    public static string? FindFamily(string family)
    {
        ArgumentException.ThrowIfNullOrEmpty(family);
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };

            // An argument list, never a command line: the family name cannot reach a shell.
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{family}\n%{file}");
            info.ArgumentList.Add(family);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            // Both pipes drained in the background, so neither a chatty nor a hung fc-match can hold the caller
            // past the time limit.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000) || !output.Wait(1000))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            var lines = output.Result.Split('\n', 2);
            if (process.ExitCode != 0 || lines.Length < 2)
            {
                return null;
            }

            // The family line lists the family's names in every language it has, separated by commas.
            var path = lines[1].Trim();
            var known = lines[0].Split(',').Any(n => string.Equals(n.Trim(), family, StringComparison.OrdinalIgnoreCase));
            return known && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or AggregateException)
        {
            return null;
        }
    }

    /// <summary>The family and the modification times of fontconfig's configuration.</summary>
    private static string Key(string family)
    {
        var parts = new List<string>(ConfigPaths.Length + 2) { CacheVersion, family };
        foreach (var path in ConfigPaths)
        {
            parts.Add(Stamp(path) ?? "-");
        }

        return string.Join('|', parts);
    }

    /// <summary>The cached path when the file names this key and the font file has the size and time it had.</summary>
    private static string? ReadCache(string cache, string key)
    {
        try
        {
            if (!File.Exists(cache))
            {
                return null;
            }

            var lines = File.ReadAllLines(cache);
            if (lines.Length < 3 || lines[0] != key)
            {
                return null;
            }

            var path = lines[1];
            return Path.IsPathFullyQualified(path) && Stamp(path) == lines[2] ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteCache(string cache, string key, string path)
    {
        if (Stamp(path) is not { } stamp)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cache)!);

            // Written aside and moved over, so a start that reads it never sees half a file.
            var temporary = cache + ".tmp";
            File.WriteAllLines(temporary, [key, path, stamp]);
            File.Move(temporary, cache, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a cache: the next start asks fontconfig again.
        }
    }

    /// <summary>Size and modification time of a file or folder, or null when it is not there.</summary>
    internal static string? Stamp(string path)
    {
        FileSystemInfo entry = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!entry.Exists)
        {
            return null;
        }

        var size = entry is FileInfo file ? file.Length : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{size}:{entry.LastWriteTimeUtc.Ticks}");
    }
}
