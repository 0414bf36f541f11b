namespace Lanternfall.Engine;

/// <summary>
/// The system clipboard as the window backend offers it. Implementations are called on the main thread and
/// must not throw for ordinary failures: an unreadable clipboard reads as empty text.
/// </summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or an empty string when it holds none.</summary>
    string GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    void SetText(string text);
}
