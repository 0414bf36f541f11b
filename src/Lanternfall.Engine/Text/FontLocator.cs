using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>Finds the file of a font family through fontconfig's <c>fc-match</c>.</summary>
public static class FontLocator
{
    /// <summary>The family the engine's default font is looked up by: it covers Chinese and Latin.</summary>
    public const string DefaultFamily = "WenQuanYi Micro Hei";

    /// <summary>The path Debian's fonts-wqy-microhei installs, used when fontconfig is not there.</summary>
    public const string FallbackPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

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
}
