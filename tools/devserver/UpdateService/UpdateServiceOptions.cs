namespace Lanternfall.Tools.DevServer.Update;

/// <summary>What the update service serves and answers.</summary>
public sealed class UpdateServiceOptions
{
    /// <summary>A content folder built by tools/content: the files, files.txt and version.txt.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The "code" of the version answer; "0" is success.</summary>
    public string Code { get; init; } = "0";

    /// <summary>"qzgx_bbh": three integers; null takes the first three parts of the content's version.txt.</summary>
    public string? PackageVersion { get; init; }

    /// <summary>"zy_bbh": one integer; null takes the fourth part of the content's version.txt.</summary>
    public string? ResourceVersion { get; init; }

    /// <summary>
    /// The address clients reach the service at, put into the answer's URLs; null uses
    /// http://127.0.0.1:PORT.
    /// </summary>
    public string? PublicUrl { get; init; }

    /// <summary>Answer fields added or replaced after the built-in ones (string values).</summary>
    public IReadOnlyDictionary<string, string> AnswerOverrides { get; init; } = new Dictionary<string, string>();

    /// <summary>When set, the version query is answered with exactly this text instead of the JSON answer.</summary>
    public string? RawAnswer { get; init; }

    /// <summary>Log one line per request to this writer (null: silent).</summary>
    public TextWriter? RequestLog { get; init; }
}
