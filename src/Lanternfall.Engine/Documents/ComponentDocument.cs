using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>A component of a document object: its registered type name, enabled flag and settings.</summary>
public sealed class ComponentDocument
{
    public string Type { get; set; } = string.Empty;

    public bool Enabled { get; set; } = true;

    public JsonObject? Settings { get; set; }
}
