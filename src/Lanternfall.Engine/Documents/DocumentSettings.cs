using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>
/// The settings of one component in a document, read by name with a default for missing ones. A value of
/// the wrong kind is an error that names the document, the object and the setting.
/// </summary>
public sealed class DocumentSettings
{
    private static readonly JsonObject Empty = [];
    private readonly JsonObject values;

    // The names asked for, so that a setting nothing reads (a misspelt or renamed key) is an error, not silence.
    private HashSet<string>? asked;

    internal DocumentSettings(JsonObject? values, DocumentContext context, string objectPath, string typeName, string namePrefix = "")
    {
        this.values = values ?? Empty;
        NamePrefix = namePrefix;
        Context = context;
        ObjectPath = objectPath;
        TypeName = typeName;
    }

    public DocumentContext Context { get; }

    /// <summary>The path of the object in the document, for messages.</summary>
    public string ObjectPath { get; }

    public string TypeName { get; }

    private string NamePrefix { get; }

    public bool Has(string name) => Value(name) is not null || values.ContainsKey(name);

    /// <summary>The raw value, for settings of a kind of their own.</summary>
    public JsonNode? GetRaw(string name) => Value(name);

    public float GetNumber(string name, float fallback = 0f) => Value(name) is { } n ? Number(n, name) : fallback;

    public int GetInt(string name, int fallback = 0)
    {
        if (Value(name) is not { } n)
        {
            return fallback;
        }

        var f = Number(n, name);
        if (f != MathF.Floor(f))
        {
            throw Invalid(name, "a whole number");
        }

        return (int)f;
    }

    public bool GetBool(string name, bool fallback = false)
    {
        if (Value(name) is not { } n)
        {
            return fallback;
        }

        return n.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Invalid(name, "true or false"),
        };
    }

    public string? GetString(string name, string? fallback = null)
    {
        if (Value(name) is not { } n)
        {
            return fallback;
        }

        return n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : throw Invalid(name, "a string");
    }

    public Vector2 GetVector2(string name, Vector2 fallback = default)
    {
        Span<float> v = stackalloc float[2];
        return Numbers(name, v) ? new Vector2(v[0], v[1]) : fallback;
    }

    public Vector3 GetVector3(string name, Vector3 fallback = default)
    {
        Span<float> v = stackalloc float[3];
        return Numbers(name, v) ? new Vector3(v[0], v[1], v[2]) : fallback;
    }

    public Vector4 GetVector4(string name, Vector4 fallback = default)
    {
        Span<float> v = stackalloc float[4];
        return Numbers(name, v) ? new Vector4(v[0], v[1], v[2], v[3]) : fallback;
    }

    /// <summary>A colour written "#rrggbb", "#rrggbbaa" or as an array of three or four numbers from 0 to 1.</summary>
    public Color GetColor(string name, Color fallback)
    {
        if (Value(name) is not { } n)
        {
            return fallback;
        }

        if (n.GetValueKind() == JsonValueKind.String)
        {
            return TextMarkup.TryColor(n.GetValue<string>(), out var c) ? c : throw Invalid(name, "a colour like \"#ff8800\" or \"#ff880080\"");
        }

        if (n is JsonArray { Count: 3 or 4 } a)
        {
            return new Color(Number(a[0]!, name), Number(a[1]!, name), Number(a[2]!, name), a.Count == 4 ? Number(a[3]!, name) : 1f);
        }

        throw Invalid(name, "a colour");
    }

    public T GetEnum<T>(string name, T fallback)
        where T : struct, Enum
    {
        var s = GetString(name);
        if (s is null)
        {
            return fallback;
        }

        return Enum.TryParse<T>(s, ignoreCase: true, out var value) && !int.TryParse(s, out _)
            ? value
            : throw Invalid(name, $"one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>The object a reference setting names; null when the setting is missing or null.</summary>
    public SceneObject? GetObject(string name)
    {
        var reference = GetString(name);
        if (reference is null)
        {
            return null;
        }

        return Context.Resolve(reference)
            ?? throw new InvalidDataException($"Document '{Context.DocumentName}': setting '{name}' of {TypeName} on '{ObjectPath}' refers to '{reference}', which is no object of the document.");
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object a reference setting names.</summary>
    public T? FindComponent<T>(string name)
        where T : class
    {
        var go = GetObject(name);
        if (go is null)
        {
            return null;
        }

        return go.FindComponent<T>()
            ?? throw new InvalidDataException($"Document '{Context.DocumentName}': setting '{name}' of {TypeName} on '{ObjectPath}' refers to '{go.Name}', which has no {typeof(T).Name}.");
    }

    public Sprite? GetSprite(string name) => Asset(name, static (a, n) => a.LoadSprite(n), "sprite");

    public Texture? GetTexture(string name) => Asset(name, static (a, n) => a.LoadTexture(n), "texture");

    /// <summary>A font by asset name; null (the engine's default font) when the setting is missing.</summary>
    public Font? GetFont(string name) => Asset(name, static (a, n) => a.LoadFont(n), "font");

    /// <summary>A new material from {"shader": name, "textures": {property: texture name}}, or a shader name.</summary>
    public Material? GetMaterial(string name)
    {
        if (Value(name) is not { } n)
        {
            return null;
        }

        string? shaderName;
        JsonObject? textures = null;
        if (n.GetValueKind() == JsonValueKind.String)
        {
            shaderName = n.GetValue<string>();
        }
        else if (n is JsonObject o)
        {
            shaderName = o["shader"] is { } s && s.GetValueKind() == JsonValueKind.String ? s.GetValue<string>() : null;
            textures = o["textures"] as JsonObject;
        }
        else
        {
            throw Invalid(name, "a shader name or {\"shader\": name}");
        }

        var shader = (shaderName is null ? null : Shader.Find(shaderName))
            ?? throw new InvalidDataException($"Document '{Context.DocumentName}': setting '{name}' of {TypeName} on '{ObjectPath}' names shader '{shaderName}', which does not exist.");
        var material = new Material(shader);
        if (textures is not null)
        {
            foreach (var (property, value) in textures)
            {
                if (value is not null && value.GetValueKind() == JsonValueKind.String)
                {
                    material.SetTexture(property, GetAsset(value.GetValue<string>(), static (a, n) => a.LoadTexture(n), "texture", name));
                }
            }
        }

        return material;
    }

    private T? Asset<T>(string name, Func<IAssetProvider, string, T?> load, string kind)
        where T : class
    {
        var assetName = GetString(name);
        return assetName is null ? null : GetAsset(assetName, load, kind, name);
    }

    private T? GetAsset<T>(string assetName, Func<IAssetProvider, string, T?> load, string kind, string setting)
        where T : class
    {
        var found = Context.Assets is null ? null : load(Context.Assets, assetName);
        if (found is null)
        {
            // A missing picture should not take the whole screen down with it.
            Log.Error($"Document '{Context.DocumentName}': no {kind} '{assetName}' for setting '{setting}' of {TypeName} on '{ObjectPath}'.");
        }

        return found;
    }

    private bool Numbers(string name, Span<float> into)
    {
        if (Value(name) is not { } n)
        {
            return false;
        }

        if (n is not JsonArray a || a.Count != into.Length)
        {
            throw Invalid(name, $"an array of {into.Length} numbers");
        }

        for (var i = 0; i < into.Length; i++)
        {
            into[i] = Number(a[i] ?? throw Invalid(name, "numbers"), name);
        }

        return true;
    }

    private float Number(JsonNode n, string name)
    {
        if (n.GetValueKind() != JsonValueKind.Number)
        {
            throw Invalid(name, "a number");
        }

        return n.GetValue<float>();
    }

    /// <summary>The settings of an object nested in a setting, read the same way; messages name it as <paramref name="prefix"/>.name.</summary>
    public DocumentSettings Nested(JsonObject nested, string prefix) => new(nested, Context, ObjectPath, TypeName, $"{NamePrefix}{prefix}.");

    /// <summary>The error for a setting that is not what it should be, naming the document, object and setting.</summary>
    /// <summary>Fails when the document gives a setting that nothing read: the component has no such setting.</summary>
    internal void CheckAllRead()
    {
        foreach (var (name, _) in values)
        {
            if (asked is null || !asked.Contains(name))
            {
                throw new InvalidDataException($"Document '{Context.DocumentName}': {TypeName} on '{ObjectPath}' has no setting '{NamePrefix}{name}'.");
            }
        }
    }

    private JsonNode? Value(string name)
    {
        (asked ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
        return values[name];
    }

    public InvalidDataException Invalid(string name, string expected)
        => new($"Document '{Context.DocumentName}': setting '{NamePrefix}{name}' of {TypeName} on '{ObjectPath}' should be {expected}.");
}
