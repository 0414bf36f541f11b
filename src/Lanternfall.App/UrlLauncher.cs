using System.Diagnostics;
using Lanternfall.Engine;

namespace Lanternfall.App;

/// <summary>
/// Opens web addresses in the user's browser. The address comes from the update service, so only http and
/// https addresses are handed on, as a single argument and never through a shell.
/// </summary>
internal static class UrlLauncher
{
    public static void Open(string url, bool allowed)
    {
        if (!allowed)
        {
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a browser for {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
