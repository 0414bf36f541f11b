using Lanternfall.Engine;

namespace Lanternfall.Desktop.Devices;

/// <summary>raylib's key numbers (GLFW's, plus Android's back and menu keys) to the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>The engine key for a raylib key, or <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key FromRaylib(int key) => key switch
    {
        // Printable keys share their ASCII codes, letters in lower case on the engine's side.
        32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 91 and <= 93) or 96 => (Key)key,
        >= 65 and <= 90 => (Key)(key + 32),
        256 => Key.Escape,
        257 => Key.Enter,
        258 => Key.Tab,
        259 => Key.Backspace,
        260 => Key.Insert,
        261 => Key.Delete,
        262 => Key.Right,
        263 => Key.Left,
        264 => Key.Down,
        265 => Key.Up,
        266 => Key.PageUp,
        267 => Key.PageDown,
        268 => Key.Home,
        269 => Key.End,
        >= 290 and <= 301 => Key.F1 + (key - 290),
        >= 320 and <= 329 => Key.Numpad0 + (key - 320),
        330 => Key.NumpadPeriod,
        331 => Key.NumpadDivide,
        332 => Key.NumpadMultiply,
        333 => Key.NumpadMinus,
        334 => Key.NumpadPlus,
        335 => Key.NumpadEnter,
        336 => Key.NumpadEquals,
        340 => Key.LeftShift,
        341 => Key.LeftControl,
        342 => Key.LeftAlt,
        343 => Key.LeftSuper,
        344 => Key.RightShift,
        345 => Key.RightControl,
        346 => Key.RightAlt,
        347 => Key.RightSuper,
        348 => Key.Menu,

        // A phone's back key is the game's Escape; its menu key the menu.
        4 => Key.Escape,
        5 => Key.Menu,
        _ => Key.None,
    };
}
