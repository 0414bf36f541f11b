using System.Text.Json.Serialization;

namespace Lanternfall.Engine;

/// <summary>Source-generated JSON metadata for documents (no reflection at run time).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A key the format does not have (misspelt, or a name from an older format) is an error that names it.
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SceneDocument))]
internal sealed partial class DocumentJsonContext : JsonSerializerContext
{
}
