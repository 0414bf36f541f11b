namespace Lanternfall.Engine;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum TextEntryContentType
{
    /// <summary>Any text.</summary>
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with a minus sign only in front.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Any text, shown as asterisks and never copied to the clipboard.</summary>
    Password,
}
