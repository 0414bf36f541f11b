/*
 * Keeps a shader together with three separate maps of named values: textures, numbers and colours.
 * The setters write a map and raise Version, so code that remembers the last Version it saw can
 * tell that a property changed. The getters never fail on an unset name but give a fallback. The
 * two shared materials live in the current engine run and are made on first use.
 */
namespace Lanternfall.Engine;

/// <summary>A shader with named properties: textures (such as "_MainTex" and "_HollowTex"), colours and numbers.</summary>
public sealed class Material : EngineObject
{
    public const string MainTexProperty = "_MainTex";
    public const string HollowTexProperty = "_HollowTex";

    /// <summary>
    /// Names are case-sensitive, and one name may sit in several maps at once. A null texture is
    /// still an entry.
    /// </summary>
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? shader.Name;
        // Goes straight into the map, so Version stays 0. The null entry makes HasSetting true
        // while GetTexture still gives null.
        textures[MainTexProperty] = null;
        if (shader.Kind == ShaderKind.HoleMask)
        {
            textures[HollowTexProperty] = null;
        }
    }

    /// <summary>
    /// The copy gets its own maps, so later sets on either side don't show on the other, but the
    /// Texture objects and the Shader are shared. Version is not copied and starts at 0.
    /// </summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }

        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }

        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
    }

    /// <summary>The shared material of visuals that set none.</summary>
    public static Material DefaultUI
    {
        get
        {
            var run = EngineContext.Current;
            // A destroyed material fails the pattern and is replaced here, so callers should not
            // hold on to an old one.
            return run.DefaultUIMaterial is { IsDestroyed: false } m ? m : run.DefaultUIMaterial = new Material(Shader.Default, "Default UI Material");
        }
    }

    /// <summary>The shared material of the trimmed batches the engine makes of visuals' small quads (<see cref="ShaderKind.Trimmed"/>).</summary>
    public static Material TrimmedUI
    {
        get
        {
            var run = EngineContext.Current;
            return run.TrimmedUIMaterial is { IsDestroyed: false } m ? m : run.TrimmedUIMaterial = new Material(Shader.Find(Shader.TrimmedName)!, "Trimmed UI Material");
        }
    }

    public Shader Shader { get; set; }

    /// <summary>Grows by one with every property change.</summary>
    public int Version { get; private set; }

    public Texture? BaseTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    /// <summary>True when the property was set, or the shader declares it.</summary>
    public bool HasSetting(string name)
        => textures.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name);

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = texture;
        // Rises even when the same value is set again.
        Version++;
    }

    /// <summary>
    /// An unset number reads as 0.
    /// </summary>
    public float GetNumber(string name) => floats.GetValueOrDefault(name);

    public void SetNumber(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Version++;
    }

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        colors[name] = value;
        Version++;
    }
}
