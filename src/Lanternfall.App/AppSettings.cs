using System.Text.Json;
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
        CheckFile(Path.Combine(directory, FileName));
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

            CheckFile(Path.Combine(directory, $"appsettings.{environment}.json"));
            builder.AddJsonFile($"appsettings.{environment}.json", optional: true, reloadOnChange: false);
        }

        var configuration = builder.AddInMemoryCollection(sets).Build();
        return new AppSettings(configuration);
    }

    /// <summary>
    /// Reads a settings file as the configuration will, so that a broken one is reported as the person editing it
    /// needs it: the file, the line and column (counted from 1, in characters) and what is wrong there. The
    /// configuration's own failure is a nested exception whose line is counted from 0.
    /// </summary>
    /// <exception cref="FormatException">The file is not a JSON object.</exception>
    public static void CheckFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }

        // Editors on some systems start the file with a byte order mark, which the configuration accepts.
        var text = bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var reader = new Utf8JsonReader(text, options);
        try
        {
            if (!reader.Read())
            {
                throw new FormatException($"{path}: the settings file is empty; it must hold one JSON object, e.g. {{}}.");
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new FormatException($"{path}, line 1: the settings file must hold one JSON object ({{ ... }}), not a {Describe(reader.TokenType)}.");
            }

            reader.Skip();
            if (reader.Read())
            {
                throw new FormatException($"{path}: there is more after the settings object's closing brace.");
            }
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0);
            var column = CharacterColumn(text, line, (int)(e.BytePositionInLine ?? 0));
            throw new FormatException($"{path}, line {line + 1}, column {column + 1}: {WithoutPosition(e.Message)}", e);
        }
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

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "list",
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    /// <summary>The reader's message without its own position, which counts lines from 0 and columns in bytes.</summary>
    private static string WithoutPosition(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).Trim();
    }

    /// <summary>The column, in characters, of a byte offset in a 0-based line of UTF-8 text.</summary>
    private static int CharacterColumn(ReadOnlySpan<byte> bytes, int line, int bytePosition)
    {
        var start = 0;
        for (var l = 0; l < line && start < bytes.Length; start++)
        {
            if (bytes[start] == (byte)'\n')
            {
                l++;
            }
        }

        var length = Math.Clamp(bytePosition, 0, bytes.Length - start);
        return System.Text.Encoding.UTF8.GetCharCount(bytes.Slice(start, length));
    }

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
