using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>The per-frame check of the bridges: the phone's back key (Escape) or Backspace went down this frame.</summary>
internal static class BackKey
{
    public static bool WentDown()
    {
        if (Input.KeyWentDown(Key.Escape))
        {
            return true;
        }

        // Backspace in a text field being edited erases a character; it must not ask to quit the game.
        return Input.KeyWentDown(Key.Backspace)
            && InputRouter.Current?.Focused?.FindComponent<TextEntry>() is not { IsFocused: true };
    }
}
