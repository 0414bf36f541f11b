using System.Collections;

namespace Lanternfall.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual callbacks: <see cref="OnCreate"/> when the
/// component first becomes active, <see cref="OnActivate"/> and <see cref="OnDeactivate"/> as it comes and goes,
/// <see cref="OnFirstFrame"/> before its first <see cref="Update"/>, <see cref="Update"/> and <see cref="AfterUpdate"/>
/// every frame, <see cref="OnDestroyed"/> when destroyed and <see cref="OnApplicationQuit"/> when the
/// application quits. Components are made by the engine (AttachComponent, documents, copies).
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentTypeInfo.Members)]
public abstract class Component : EngineObject
{
    private bool enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Placement Placement => SceneObject.Placement;

    public override string Name
    {
        get => SceneObject?.Name ?? string.Empty;
        set
        {
            if (SceneObject is not null)
            {
                SceneObject.Name = value;
            }
        }
    }

    /// <summary>Whether the component receives its frame callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (SceneObject is not null && SceneObject.IsShownInTree && IsCreated && !IsDestroyed)
            {
                if (value)
                {
                    EngineLoop.ComponentEnabled(this);
                }
                else
                {
                    EngineLoop.ComponentDisabled(this);
                }
            }
        }
    }

    public bool IsLive => enabled && !IsDestroyed && SceneObject is not null && SceneObject.IsShownInTree;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int AfterUpdateSlot { get; set; } = -1;

    public T? FindComponent<T>()
        where T : class => SceneObject.FindComponent<T>();

    /// <summary>Starts a step routine on this component. It ends with the component.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (SceneObject is null || !SceneObject.IsShownInTree)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{Name}': its object is inactive.");
        }

        return RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    internal void AttachTo(SceneObject owner) => SceneObject = owner;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnActivate()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void AfterUpdate()
    {
    }

    protected internal virtual void OnDeactivate()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Copies this component's settings from <paramref name="source"/> when an object is copied. References to
    /// objects inside the copied subtree should be mapped through <paramref name="context"/>.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CopyContext context)
    {
        enabled = source.enabled;
    }

    private protected override void OnDestroyObject()
    {
        if (SceneObject is null)
        {
            return;
        }

        EngineLoop.ComponentDestroyed(this);
        if (!SceneObject.IsDestroyed && !SceneObject.IsDestroyPending)
        {
            SceneObject.RemoveComponent(this);
        }
    }
}
