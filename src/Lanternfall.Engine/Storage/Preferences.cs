using System.Text.Json;

namespace Lanternfall.Engine;

/// <summary>
/// Stored integer preferences, kept in "prefs.json" under the persistent data path. Every change is written at
/// once, through a temporary file that replaces the old one, so a crash never leaves a half-written file. A
/// file that cannot be read is treated as empty and reported as an error.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, int> Values => EngineContext.Current.Preferences;

    public static string FilePath => Path.Combine(Application.UserDataPath, FileName);

    public static int Get(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        Values[key] = value;
        Save();
    }

    public static bool Has(string key) => Values.ContainsKey(key);

    public static void Remove(string key)
    {
        if (Values.Remove(key))
        {
            Save();
        }
    }

    public static void Clear()
    {
        Values.Clear();
        Save();
    }

    /// <summary>Writes the preferences to their file.</summary>
    public static void Save()
    {
        if (string.IsNullOrEmpty(Application.UserDataPath))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Application.UserDataPath);
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, Values, PrefsJsonContext.Default.DictionaryStringInt32);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    /// <summary>Reads the preferences file of the current persistent data path.</summary>
    internal static void Load()
    {
        Values.Clear();
        if (string.IsNullOrEmpty(Application.UserDataPath) || !File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var stream = File.OpenRead(FilePath);
            var read = JsonSerializer.Deserialize(stream, PrefsJsonContext.Default.DictionaryStringInt32);
            if (read is not null)
            {
                foreach (var (k, v) in read)
                {
                    Values[k] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Values.Clear();
            Log.Error($"Preferences file {FilePath} is damaged and was ignored: {e.Message}");
        }
    }
}
