using System.Globalization;

namespace Lanternfall.Client.Platform;

/// <summary>
/// How the desktop activity answers, read from the settings section Device:Activity (keys relative to it):
/// Login (success or fail), Account and Token (the pair a login returns; without a token each login makes a
/// fresh one), LoginFailMessage, ChannelType, RealName (the real-name answer), Pay (success or fail), HasAgree,
/// GameId, AnswerFrames (frames until an answer arrives, at least 1), AnswerTo (the answering bridge's object)
/// and Values:KEY (what getValueByKey answers for KEY).
/// </summary>
public sealed record DesktopActivitySettings
{
    public bool LoginSucceeds { get; init; } = true;

    public string Account { get; init; } = "10001";

    /// <summary>The token a login returns; null makes a fresh random one per login.</summary>
    public string? Token { get; init; }

    public string LoginFailMessage { get; init; } = "the player closed the login window";

    public string ChannelType { get; init; } = "1";

    public string RealName { get; init; } = """{"realName":true,"age":20,"resumeGame":true}""";

    public bool PaySucceeds { get; init; } = true;

    public bool HasAgree { get; init; } = true;

    public string GameId { get; init; } = string.Empty;

    public int AnswerFrames { get; init; } = 2;

    public string AnswerTo { get; init; } = CQuickSDK.ObjectName;

    public IReadOnlyDictionary<string, string> Values { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// The settings of <paramref name="section"/> and its Values subsection; null when the section is
    /// absent or <paramref name="switchValue"/> (the value of Device:Activity itself) is "none": no activity.
    /// </summary>
    public static DesktopActivitySettings? From(string? switchValue, IReadOnlyDictionary<string, string> section, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(values);
        if (string.Equals(switchValue, "none", StringComparison.OrdinalIgnoreCase) || (section.Count == 0 && values.Count == 0 && switchValue is null))
        {
            return null;
        }

        if (switchValue is { Length: > 0 } && !string.Equals(switchValue, "desktop", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException($"Setting Device:Activity must be a section, \"desktop\" or \"none\", got '{switchValue}'.");
        }

        var d = new DesktopActivitySettings();
        return d with
        {
            LoginSucceeds = Outcome(section, "Login", d.LoginSucceeds),
            Account = section.GetValueOrDefault("Account", d.Account),
            Token = section.TryGetValue("Token", out var token) && token.Length > 0 ? token : null,
            LoginFailMessage = section.GetValueOrDefault("LoginFailMessage", d.LoginFailMessage),
            ChannelType = section.GetValueOrDefault("ChannelType", d.ChannelType),
            RealName = section.GetValueOrDefault("RealName", d.RealName),
            PaySucceeds = Outcome(section, "Pay", d.PaySucceeds),
            HasAgree = Flag(section, "HasAgree", d.HasAgree),
            GameId = section.GetValueOrDefault("GameId", d.GameId),
            AnswerFrames = Frames(section, d.AnswerFrames),
            AnswerTo = section.GetValueOrDefault("AnswerTo", d.AnswerTo) is { Length: > 0 } to ? to : d.AnswerTo,
            Values = new Dictionary<string, string>(values, StringComparer.Ordinal),
        };
    }

    private static bool Outcome(IReadOnlyDictionary<string, string> s, string key, bool fallback) => s.GetValueOrDefault(key)?.ToUpperInvariant() switch
    {
        null or "" => fallback,
        "SUCCESS" => true,
        "FAIL" => false,
        var other => throw new FormatException($"Setting Device:Activity:{key} must be success or fail, got '{other.ToLowerInvariant()}'."),
    };

    private static bool Flag(IReadOnlyDictionary<string, string> s, string key, bool fallback) => s.GetValueOrDefault(key) switch
    {
        null or "" => fallback,
        var v when bool.TryParse(v, out var b) => b,
        var other => throw new FormatException($"Setting Device:Activity:{key} must be true or false, got '{other}'."),
    };

    private static int Frames(IReadOnlyDictionary<string, string> s, int fallback)
    {
        if (s.GetValueOrDefault("AnswerFrames") is not { Length: > 0 } text)
        {
            return fallback;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new FormatException($"Setting Device:Activity:AnswerFrames must be a whole number of at least 1, got '{text}'.");
    }
}
