using System.Globalization;
using System.Text.Json;

namespace Lanternfall.Client.Update;

/// <summary>
/// The texts the shell itself shows the player, before the Lua game has a say: the update screen, its prompts and
/// the bad-file popup. A table of key to text, read from a JSON object (one file per language, shipped beside the
/// app); the default is the system's own Chinese texts, and any key a table leaves out keeps its default. A team
/// ships another language by shipping another file, without touching the shell.
/// </summary>
public sealed class ShellTexts
{
    public const string TitleNoneKey = "update.title.none";
    public const string TitleExtractingKey = "update.title.extracting";
    public const string TitleCheckingKey = "update.title.checking";
    public const string TitleDownloadingKey = "update.title.downloading";
    public const string TitleFinishedKey = "update.title.finished";
    public const string LoadingKey = "update.loading";
    public const string SizePromptKey = "update.sizePrompt";
    public const string DownloadFailedKey = "update.downloadFailed";
    public const string BadFileKey = "update.badFile";
    public const string BadAnswerKey = "update.badAnswer";
    public const string BadVersionKey = "update.badVersion";
    public const string BadManifestKey = "update.badManifest";
    public const string CommitFailedKey = "update.commitFailed";
    public const string WriteFailedKey = "update.writeFailed";
    public const string MissingPackagedFilesKey = "update.missingPackagedFiles";
    public const string EnterKey = "update.enter";
    public const string RepairKey = "update.repair";
    public const string OkKey = "update.ok";
    public const string CancelKey = "update.cancel";
    public const string RepairQuestionKey = "update.repairQuestion";
    public const string HealthNoticeKey = "update.healthNotice";
    public const string TimeLeftKey = "update.timeLeft";

    // Every key with its default, in the order a table file lists them.
    private static readonly (string Key, string Text)[] DefaultTexts =
    [
        (TitleNoneKey, UpdateTexts.TitleNone),
        (TitleExtractingKey, UpdateTexts.TitleExtracting),
        (TitleCheckingKey, UpdateTexts.TitleChecking),
        (TitleDownloadingKey, UpdateTexts.TitleDownloading),
        (TitleFinishedKey, UpdateTexts.TitleFinished),
        (LoadingKey, UpdateTexts.Loading),
        (SizePromptKey, UpdateTexts.SizePrompt),
        (DownloadFailedKey, UpdateTexts.DownloadFailed),
        (BadFileKey, UpdateTexts.DigestMismatch),
        (BadAnswerKey, UpdateTexts.BadAnswer),
        (BadVersionKey, UpdateTexts.BadVersion),
        (BadManifestKey, UpdateTexts.BadManifest),
        (CommitFailedKey, UpdateTexts.CommitFailed),
        (WriteFailedKey, UpdateTexts.WriteFailed),
        (MissingPackagedFilesKey, UpdateTexts.MissingPackagedFiles),
        (EnterKey, UpdateTexts.Enter),
        (RepairKey, UpdateTexts.Repair),
        (OkKey, UpdateTexts.Ok),
        (CancelKey, UpdateTexts.Cancel),
        (RepairQuestionKey, UpdateTexts.RepairQuestion),
        (HealthNoticeKey, UpdateTexts.HealthNotice),
        (TimeLeftKey, UpdateTexts.TimeLeft),
    ];

    private readonly Dictionary<string, string> texts;

    private ShellTexts(Dictionary<string, string> texts, IReadOnlyList<string> missing)
    {
        this.texts = texts;
        Missing = missing;
        TitleNone = texts[TitleNoneKey];
        TitleExtracting = texts[TitleExtractingKey];
        TitleChecking = texts[TitleCheckingKey];
        TitleDownloading = texts[TitleDownloadingKey];
        TitleFinished = texts[TitleFinishedKey];
        Loading = texts[LoadingKey];
        SizePrompt = texts[SizePromptKey];
        DownloadFailed = texts[DownloadFailedKey];
        BadFile = texts[BadFileKey];
        BadAnswer = texts[BadAnswerKey];
        BadVersion = texts[BadVersionKey];
        BadManifest = texts[BadManifestKey];
        CommitFailed = texts[CommitFailedKey];
        WriteFailed = texts[WriteFailedKey];
        MissingPackagedFiles = texts[MissingPackagedFilesKey];
        TimeLeft = texts[TimeLeftKey];
    }

    /// <summary>The system's own texts.</summary>
    public static ShellTexts Default { get; } = new(DefaultTexts.ToDictionary(t => t.Key, t => t.Text, StringComparer.Ordinal), []);

    /// <summary>The table the shell shows; the App sets it from the settings before the first scene.</summary>
    public static ShellTexts Current { get; set; } = Default;

    /// <summary>Every key, in the order of the default table.</summary>
    public static IEnumerable<string> Keys => DefaultTexts.Select(t => t.Key);

    /// <summary>Keys the table did not give, shown with their default text.</summary>
    public IReadOnlyList<string> Missing { get; }

    public string TitleNone { get; }

    public string TitleExtracting { get; }

    public string TitleChecking { get; }

    public string TitleDownloading { get; }

    public string TitleFinished { get; }

    public string Loading { get; }

    /// <summary>The prompt before a large download; {0} is the size in megabytes.</summary>
    public string SizePrompt { get; }

    public string DownloadFailed { get; }

    /// <summary>The popup of a downloaded file whose size or digest is wrong.</summary>
    public string BadFile { get; }

    /// <summary>The time left beside the download speed; {0} is minutes and seconds.</summary>
    public string TimeLeft { get; }

    public string BadAnswer { get; }

    public string BadVersion { get; }

    public string BadManifest { get; }

    public string CommitFailed { get; }

    public string WriteFailed { get; }

    /// <summary>{0} is the number of files the package lacks.</summary>
    public string MissingPackagedFiles { get; }

    /// <summary>The text of a key.</summary>
    public string this[string key] => texts.TryGetValue(key, out var text) ? text : throw new KeyNotFoundException($"There is no shell text '{key}'.");

    /// <summary>
    /// Reads a table: one JSON object whose members are keys and their texts. An unknown key, a text that is not a
    /// string or a size prompt that does not take its number is an error naming the file and the key: a typo must
    /// not quietly show the player the wrong language.
    /// </summary>
    /// <exception cref="FormatException">The table is not as described.</exception>
    public static ShellTexts Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(source);
        var texts = Default.texts.ToDictionary(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{source}: a text table is one JSON object of key and text.");
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!texts.ContainsKey(member.Name))
                {
                    throw new FormatException($"{source}: unknown text key '{member.Name}'; the keys are {string.Join(", ", Keys)}.");
                }

                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"{source}: the text of '{member.Name}' must be a string.");
                }

                texts[member.Name] = member.Value.GetString()!;
                given.Add(member.Name);
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}, line {(e.LineNumber ?? 0) + 1}: {e.Message.Split(" LineNumber:")[0]}", e);
        }

        CheckFormat(texts, SizePromptKey, 12.5, source);
        CheckFormat(texts, MissingPackagedFilesKey, 3, source);
        var missing = DefaultTexts.Select(t => t.Key).Where(k => !given.Contains(k)).ToArray();
        return new ShellTexts(texts, missing);
    }

    private static void CheckFormat(Dictionary<string, string> texts, string key, object value, string source)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, texts[key], value);
        }
        catch (FormatException)
        {
            throw new FormatException($"{source}: the text of '{key}' must take its number as {{0}} (braces of its own doubled: {{{{ }}}}), got '{texts[key]}'.");
        }
    }
}
