namespace Lanternfall.Engine;

/// <summary>A shader by name. The engine knows a fixed set; each maps to a <see cref="ShaderKind"/> a backend draws.</summary>
public sealed class Shader
{
    public const string DefaultName = "UI/Default";
    public const string HiddenName = "UI/Particles/Hidden";
    public const string HoleMaskName = "UI/HollowMask";
    public const string TrimmedName = "UI/Trimmed";

    private static readonly Shader DefaultShader = new(DefaultName, ShaderKind.Default);
    private static readonly Shader HiddenShader = new(HiddenName, ShaderKind.Hidden);
    private static readonly Shader HoleMaskShader = new(HoleMaskName, ShaderKind.HoleMask);
    private static readonly Shader TrimmedShader = new(TrimmedName, ShaderKind.Trimmed);

    private Shader(string name, ShaderKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public static Shader Default => DefaultShader;

    // The names a run knows: the engine's, then whatever its assets registered.
    private static Dictionary<string, Shader> Known => EngineContext.Current.Shaders;

    public string Name { get; }

    public ShaderKind Kind { get; }

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Known.GetValueOrDefault(name);
    }

    /// <summary>Adds a name for one of the kinds (an asset's own shader name, say).</summary>
    public static Shader Register(string name, ShaderKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Known.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var shader = new Shader(name, kind);
        Known[name] = shader;
        return shader;
    }

    public override string ToString() => Name;

    internal static Dictionary<string, Shader> BuiltIns() => new(StringComparer.Ordinal)
    {
        [DefaultName] = DefaultShader,
        [HiddenName] = HiddenShader,
        [HoleMaskName] = HoleMaskShader,
        [TrimmedName] = TrimmedShader,
    };
}
