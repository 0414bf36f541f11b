using Lanternfall.Engine;

namespace Lanternfall.Desktop.Devices;

/// <summary>raylib's key numbers (GLFW's, plus Android's back and menu keys) to the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>The engine key for a raylib key, or <see cref="KeyCode.None"/> for keys the engine does not know.</summary>
    public static KeyCode FromRaylib(int key) => key switch
    {
        // Printable keys share their ASCII codes, letters in lower case on the engine's side.
        32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 91 and <= 93) or 96 => (KeyCode)key,
        >= 65 and <= 90 => (KeyCode)(key + 32),
        256 => KeyCode.Escape,
        257 => KeyCode.Return,
        258 => KeyCode.Tab,
        259 => KeyCode.Backspace,
        260 => KeyCode.Insert,
        261 => KeyCode.Delete,
        262 => KeyCode.RightArrow,
        263 => KeyCode.LeftArrow,
        264 => KeyCode.DownArrow,
        265 => KeyCode.UpArrow,
        266 => KeyCode.PageUp,
        267 => KeyCode.PageDown,
        268 => KeyCode.Home,
        269 => KeyCode.End,
        >= 290 and <= 301 => KeyCode.F1 + (key - 290),
        >= 320 and <= 329 => KeyCode.Keypad0 + (key - 320),
        330 => KeyCode.KeypadPeriod,
        331 => KeyCode.KeypadDivide,
        332 => KeyCode.KeypadMultiply,
        333 => KeyCode.KeypadMinus,
        334 => KeyCode.KeypadPlus,
        335 => KeyCode.KeypadEnter,
        336 => KeyCode.KeypadEquals,
        340 => KeyCode.LeftShift,
        341 => KeyCode.LeftControl,
        342 => KeyCode.LeftAlt,
        343 => KeyCode.LeftCommand,
        344 => KeyCode.RightShift,
        345 => KeyCode.RightControl,
        346 => KeyCode.RightAlt,
        347 => KeyCode.RightCommand,
        348 => KeyCode.Menu,

        // A phone's back key is the game's Escape; its menu key the menu.
        4 => KeyCode.Escape,
        5 => KeyCode.Menu,
        _ => KeyCode.None,
    };
}
