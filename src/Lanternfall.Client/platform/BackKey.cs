using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>The per-frame check of the bridges: the phone's back key (Escape) or Backspace went down this frame.</summary>
internal static class BackKey
{
    public static bool WentDown()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            return true;
        }

        // Backspace in a text field being edited erases a character; it must not ask to quit the game.
        return Input.GetKeyDown(KeyCode.Backspace)
            && EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() is not { IsFocused: true };
    }
}
