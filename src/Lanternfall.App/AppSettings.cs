using Lanternfall.Engine;
using Microsoft.Extensions.Configuration;

namespace Lanternfall.App;

/// <summary>
/// The settings file beside the app (appsettings.json), with the command line's --set values on top. Game
/// settings (the packaged settings the scripts and the update read) live in the "Game" section; --set KEY=VALUE
/// without a section names a game setting.
/// </summary>
internal sealed class AppSettings
{
    public const string FileName = "appsettings.json";

    /// <summary>The variable naming the settings set to lay over the file, e.g. Development for appsettings.Development.json.</summary>
    public const string EnvironmentVariable = "LANTERNFALL_ENVIRONMENT";

    private readonly IConfiguration configuration;

    private AppSettings(IConfiguration configuration)
    {
        this.configuration = configuration;
    }

    /// <summary>The game settings, by key.</summary>
    public IReadOnlyDictionary<string, string> Game => Section("Game");

    public static AppSettings Load(string directory, IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var sets = overrides.Select(p => new KeyValuePair<string, string?>(p.Key.Contains(':') ? p.Key : "Game:" + p.Key, p.Value));
        var builder = new ConfigurationBuilder()
            .SetBasePath(directory)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false);
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } environment)
        {
            // Only a plain name: the variable must not reach outside the app's folder.
            if (environment.IndexOfAny(['/', '\\', '.']) >= 0)
            {
                throw new FormatException($"{EnvironmentVariable} must be a plain name such as Development, got '{environment}'.");
            }

            builder.AddJsonFile($"appsettings.{environment}.json", optional: true, reloadOnChange: false);
        }

        var configuration = builder.AddInMemoryCollection(sets).Build();
        return new AppSettings(configuration);
    }

    public string? Get(string key) => configuration[key];

    public int GetInt(string key, int fallback)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"Setting {key} must be an integer, got '{text}'.");
    }

    public long GetLong(string key, long fallback)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        return long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw new FormatException($"Setting {key} must be a whole number of 0 or more, got '{text}'.");
    }

    public bool GetBool(string key, bool fallback)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        return bool.TryParse(text, out var v) ? v : throw new FormatException($"Setting {key} must be true or false, got '{text}'.");
    }

    /// <summary>The platform the player behaves as: Desktop (default), Android or iOS.</summary>
    public PlatformKind Platform => (Get("Device:Platform") ?? "Desktop").ToUpperInvariant() switch
    {
        "ANDROID" => PlatformKind.Android,
        "IOS" => PlatformKind.IOS,
        "DESKTOP" or "" => PlatformKind.Linux,
        var other => throw new FormatException($"Setting Device:Platform must be Desktop, Android or iOS, got '{other}'."),
    };

    public IReadOnlyDictionary<string, string> Section(string name)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var child in configuration.GetSection(name).GetChildren())
        {
            if (child.Value is not null)
            {
                result[child.Key] = child.Value;
            }
        }

        return result;
    }
}
