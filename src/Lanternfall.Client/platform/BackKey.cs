using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The per-frame check of the bridges: the phone's back key went down this frame. The engine reports it as
/// Escape; a game that behaves as a phone (Android or iOS) also takes Backspace, as the phones' keyboards
/// send it. On the desktop Backspace only ever erases: it must not ask to quit the game.
/// </summary>
internal static class BackKey
{
    public static bool WentDown()
    {
        if (Input.KeyWentDown(Key.Escape))
        {
            return true;
        }

        // Backspace in a text field being edited erases a character; it must not ask to quit the game.
        return Application.Platform is PlatformKind.Android or PlatformKind.IOS
            && Input.KeyWentDown(Key.Backspace)
            && InputRouter.Current?.Focused?.FindComponent<TextEntry>() is not { IsFocused: true };
    }
}
