using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The document settings of a component type, each named once: a setting is read by <see cref="Apply"/> and
/// written by <see cref="Save"/>, both in the order of the list (which is also the order of the keys in a
/// saved document). A setting that refers to an asset or another object is read only when the document has
/// it, so that a missing one keeps what the component has.
/// </summary>
/// <typeparam name="T">The component type.</typeparam>
public sealed class DocumentProperties<T>
    where T : Component
{
    private readonly List<(Action<T, DocumentSettings> Apply, Action<T, DocumentSettingsWriter> Save)> entries = [];

    /// <summary>Reads every setting of the list from <paramref name="settings"/> into <paramref name="component"/>.</summary>
    public void Apply(T component, DocumentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var (apply, _) in entries)
        {
            apply(component, settings);
        }
    }

    /// <summary>Writes every setting of the list from <paramref name="component"/>.</summary>
    public void Save(T component, DocumentSettingsWriter writer)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var (_, save) in entries)
        {
            save(component, writer);
        }
    }

    /// <summary>Takes over the settings of a base type, in their place in this list.</summary>
    public DocumentProperties<T> Include<TBase>(DocumentProperties<TBase> baseSettings)
        where TBase : Component
    {
        ArgumentNullException.ThrowIfNull(baseSettings);
        return Add((c, s) => baseSettings.Apply(c as TBase ?? throw Mismatch<TBase>(), s), (c, w) => baseSettings.Save(c as TBase ?? throw Mismatch<TBase>(), w));
    }

    public DocumentProperties<T> Bool(string name, Func<T, bool> get, Action<T, bool> set, Func<T, bool>? when = null) =>
        Add((c, s) => set(c, s.GetBool(name, get(c))), (c, w) => w.Set(name, get(c)), when);

    public DocumentProperties<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
        Add((c, s) => set(c, s.GetInt(name, get(c))), (c, w) => w.Set(name, get(c)));

    public DocumentProperties<T> Float(string name, Func<T, float> get, Action<T, float> set) =>
        Add((c, s) => set(c, s.GetNumber(name, get(c))), (c, w) => w.Set(name, get(c)));

    /// <summary>A text setting; an explicit null in the document sets the empty text.</summary>
    public DocumentProperties<T> String(string name, Func<T, string> get, Action<T, string> set) =>
        Add((c, s) => set(c, s.GetString(name, get(c)) ?? string.Empty), (c, w) => w.Set(name, get(c)));

    public DocumentProperties<T> Vector2(string name, Func<T, Vector2> get, Action<T, Vector2> set) =>
        Add((c, s) => set(c, s.GetVector2(name, get(c))), (c, w) => w.Set(name, get(c)));

    public DocumentProperties<T> Color(string name, Func<T, Color> get, Action<T, Color> set) =>
        Add((c, s) => set(c, s.GetColor(name, get(c))), (c, w) => w.Set(name, get(c)));

    public DocumentProperties<T> Enum<TEnum>(string name, Func<T, TEnum> get, Action<T, TEnum> set)
        where TEnum : struct, System.Enum =>
        Add((c, s) => set(c, s.GetEnum(name, get(c))), (c, w) => w.SetEnum(name, get(c)));

    public DocumentProperties<T> Sprite(string name, Func<T, Sprite?> get, Action<T, Sprite?> set) =>
        Add((c, s) => { if (s.Has(name)) { set(c, s.GetSprite(name)); } }, (c, w) => w.SetAsset(name, get(c)));

    public DocumentProperties<T> Font(string name, Func<T, Font?> get, Action<T, Font?> set) =>
        Add((c, s) => { if (s.Has(name)) { set(c, s.GetFont(name)); } }, (c, w) => w.SetAsset(name, get(c)));

    public DocumentProperties<T> Material(string name, Func<T, Material?> get, Action<T, Material?> set) =>
        Add((c, s) => { if (s.Has(name)) { set(c, s.GetMaterial(name)); } }, (c, w) => w.SetMaterial(name, get(c)));

    /// <summary>A reference to a component of another object of the document.</summary>
    public DocumentProperties<T> Component<TTarget>(string name, Func<T, TTarget?> get, Action<T, TTarget?> set)
        where TTarget : Component =>
        Add((c, s) => { if (s.Has(name)) { set(c, s.FindComponent<TTarget>(name)); } }, (c, w) => w.SetComponent(name, get(c)));

    /// <summary>A setting with a reading and a writing of its own (a list of points, say).</summary>
    public DocumentProperties<T> Custom(Action<T, DocumentSettings> apply, Action<T, DocumentSettingsWriter> save)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(save);
        return Add(apply, save);
    }

    private static InvalidOperationException Mismatch<TBase>() =>
        new($"The settings of {typeof(TBase).Name} were included in those of {typeof(T).Name}, which is not one.");

    private DocumentProperties<T> Add(Action<T, DocumentSettings> apply, Action<T, DocumentSettingsWriter> save, Func<T, bool>? when = null)
    {
        entries.Add(when is null
            ? (apply, save)
            : ((c, s) => { if (when(c)) { apply(c, s); } }, (c, w) => { if (when(c)) { save(c, w); } }));
        return this;
    }
}
