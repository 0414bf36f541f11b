namespace Lanternfall.Engine;

/// <summary>
/// The clipboard that scripts and text fields use. A window backend installs the system clipboard with
/// <see cref="SetBackend"/>; until then (and headless) an in-memory clipboard serves.
/// </summary>
public sealed class Clipboard
{
    /// <summary>The clipboard in use.</summary>
    public static IClipboard Backend => EngineContext.Current.ClipboardBackend;

    /// <summary>Installs the clipboard to use; null goes back to an in-memory one.</summary>
    public static void SetBackend(IClipboard? clipboard) => EngineContext.Current.ClipboardBackend = clipboard ?? new MemoryClipboard();

    /// <summary>The text on the clipboard; empty when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try
        {
            return Backend.GetText() ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Warning($"Clipboard could not be read: {e.Message}");
            return string.Empty;
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard (null puts empty text).</summary>
    public static void SetText(string? text) => Backend.SetText(text ?? string.Empty);
}
