using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Lanternfall.Engine;

/// <summary>
/// What the engine needs to know of a component type, worked out once per type: which callbacks it overrides
/// (so that the frame loop visits only components that do something) and how to make a fresh instance.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasAfterUpdate = Overrides(type, nameof(Component.AfterUpdate));
        HasQuit = Overrides(type, nameof(Component.OnApplicationQuit));
        Create = Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
    }

    public bool HasUpdate { get; }

    public bool HasAfterUpdate { get; }

    public bool HasQuit { get; }

    public Func<Component> Create { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
