using System.Text.Json.Serialization;

namespace Lanternfall.Engine;

[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PrefsJsonContext : JsonSerializerContext
{
}
