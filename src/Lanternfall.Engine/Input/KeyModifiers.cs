namespace Lanternfall.Engine;

/// <summary>Modifier keys held when a key event happened.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,

    /// <summary>The command (super) key; shortcuts accept it in place of Control.</summary>
    Command = 8,
}
