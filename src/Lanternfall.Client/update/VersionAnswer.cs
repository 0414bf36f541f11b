using System.Text.Json;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>
/// The update service's version answer, read for one platform: the package and resource versions and the
/// three addresses (manifest, package page, content base). Keys the answer lacks stay null. The addresses
/// come from outside, so each must be an http or https address: a file:// or jar: location would make the
/// client copy, and later run, files from the player's own disk.
/// </summary>
internal sealed class VersionAnswer
{
    private VersionAnswer()
    {
    }

    public string? PackageVersion { get; private init; }

    public string? ResourceVersion { get; private init; }

    public string? ManifestUrl { get; private init; }

    public string? PackageUrl { get; private init; }

    public string? ResourceUrl { get; private init; }

    /// <summary>
    /// Reads <paramref name="info"/>. Null when it is empty or its "code" is not "0" (the answer is ignored);
    /// raises when it is not a JSON object, a field is not a string, or an address is not http or https.
    /// </summary>
    public static VersionAnswer? Parse(string? info, PlatformKind platform)
    {
        if (string.IsNullOrEmpty(info))
        {
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(info);
        }
        catch (JsonException e)
        {
            throw new ContentUpdateException("the version answer is not JSON: " + e.Message, ShellTexts.Current.BadAnswer);
        }

        using (document)
        {
            var answer = document.RootElement;
            if (answer.ValueKind != JsonValueKind.Object)
            {
                throw new ContentUpdateException("the version answer is not a JSON object", ShellTexts.Current.BadAnswer);
            }

            if (Text(answer, "code") != "0")
            {
                return null;
            }

            // Android, and every desktop player, which answers like the engine's editor on Windows.
            var ios = platform == PlatformKind.IOS;
            return new VersionAnswer
            {
                PackageVersion = Text(answer, "qzgx_bbh"),
                ResourceVersion = Text(answer, "zy_bbh"),
                ManifestUrl = Address(answer, ios ? "zygx_ios" : "zygx_az"),
                PackageUrl = Address(answer, ios ? "qzgx_ios" : "qzgx_az"),
                ResourceUrl = Address(answer, platform == PlatformKind.Android ? "test_resource_url" : "resource_url"),
            };
        }
    }

    /// <summary>Why <paramref name="address"/> may not be used as a service address, or null when it may.</summary>
    public static string? AddressRefusal(string address)
    {
        if (address.Length == 0)
        {
            // No address: nothing will be fetched from it.
            return null;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return "it is not an absolute address";
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return "only http and https addresses are taken from the service";
        }

        return uri.Host.Length == 0 ? "it names no host" : null;
    }

    private static string? Address(JsonElement answer, string key)
    {
        var value = Text(answer, key);
        if (value is not null && AddressRefusal(value) is { } why)
        {
            throw new ContentUpdateException(
                "the version answer's \"" + key + "\" is refused: " + value + " (" + why + ")",
                ShellTexts.Current.BadAnswer);
        }

        return value;
    }

    private static string? Text(JsonElement answer, string key)
    {
        if (!answer.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new ContentUpdateException("the version answer's \"" + key + "\" is not a string", ShellTexts.Current.BadAnswer);
    }
}
