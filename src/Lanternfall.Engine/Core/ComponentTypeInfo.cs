using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lanternfall.Engine;

/// <summary>
/// What the engine needs to know of a component type, worked out once per type: which callbacks it overrides
/// (so that the frame loop visits only components that do something) and how to make a fresh instance.
/// </summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>What the engine reads of every component type; <see cref="Component"/> keeps it for all of them.</summary>
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    [DynamicallyAccessedMembers(Members)]
    private readonly Type type;

    private ComponentTypeInfo([DynamicallyAccessedMembers(Members)] Type type)
    {
        this.type = type;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasAfterUpdate = Overrides(type, nameof(Component.AfterUpdate));
        HasQuit = Overrides(type, nameof(Component.OnApplicationQuit));
    }

    public bool HasUpdate { get; }

    public bool HasAfterUpdate { get; }

    public bool HasQuit { get; }

    public static ComponentTypeInfo Get([DynamicallyAccessedMembers(Members)] Type type)
    {
        if (!Cache.TryGetValue(type, out var info))
        {
            info = Cache.GetOrAdd(type, new ComponentTypeInfo(type));
        }

        return info;
    }

    /// <summary>
    /// A fresh instance, for copies. The activator rather than a compiled expression: compiling one costs
    /// milliseconds per type at start-up, and ahead-of-time builds have no compiler for it.
    /// </summary>
    public Component Create() => (Component)Activator.CreateInstance(type)!;

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
