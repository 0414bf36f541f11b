using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Devices;

/// <summary>The system clipboard through the window (X11 selections under GLFW); installed while the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        if (!Raylib.IsWindowReady())
        {
            return string.Empty;
        }

        return Raylib.GetClipboardText_() ?? string.Empty;
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(text);
        }
    }
}
