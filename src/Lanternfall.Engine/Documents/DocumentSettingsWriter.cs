using System.Numerics;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>Writes the settings of one component when a tree is saved as a document.</summary>
public sealed class DocumentSettingsWriter
{
    private readonly DocumentWriter.SaveContext context;

    internal DocumentSettingsWriter(DocumentWriter.SaveContext context)
    {
        this.context = context;
    }

    internal JsonObject Values { get; } = [];

    public void Set(string name, float value) => Values[name] = value;

    public void Set(string name, int value) => Values[name] = value;

    public void Set(string name, bool value) => Values[name] = value;

    public void Set(string name, string? value)
    {
        if (value is not null)
        {
            Values[name] = value;
        }
    }

    public void Set(string name, Vector2 value) => Values[name] = new JsonArray(value.X, value.Y);

    public void Set(string name, Vector3 value) => Values[name] = new JsonArray(value.X, value.Y, value.Z);

    public void Set(string name, Vector4 value) => Values[name] = new JsonArray(value.X, value.Y, value.Z, value.W);

    /// <summary>Colours are written as four numbers, so nothing is lost to 8-bit rounding.</summary>
    public void Set(string name, Color value) => Values[name] = new JsonArray(value.R, value.G, value.B, value.A);

    public void SetEnum<T>(string name, T value)
        where T : struct, Enum => Values[name] = value.ToString();

    public void SetRaw(string name, JsonNode? value)
    {
        if (value is not null)
        {
            Values[name] = value;
        }
    }

    /// <summary>A reference to an object of the saved tree (an object outside it cannot be referenced and is left out).</summary>
    public void SetObject(string name, SceneObject? target)
    {
        if (!EngineObject.IsNull(target) && context.ReferenceTo(target!) is { } reference)
        {
            Values[name] = reference;
        }
    }

    public void SetComponent(string name, Component? target)
    {
        if (!EngineObject.IsNull(target))
        {
            SetObject(name, target!.SceneObject);
        }
    }

    /// <summary>Assets are written by name; a sprite made from a texture carries the texture's asset name.</summary>
    public void SetAsset(string name, EngineObject? asset)
    {
        if (!EngineObject.IsNull(asset) && !ReferenceEquals(asset, Font.DefaultIfLoaded))
        {
            Values[name] = asset!.Name;
        }
    }

    public void SetMaterial(string name, Material? material)
    {
        if (EngineObject.IsNull(material) || ReferenceEquals(material, Material.DefaultUI))
        {
            return;
        }

        var o = new JsonObject { ["shader"] = material!.Shader.Name };
        Values[name] = o;
    }
}
