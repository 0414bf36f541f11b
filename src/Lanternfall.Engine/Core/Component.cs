using System.Collections;

namespace Lanternfall.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual callbacks: <see cref="Awake"/> when the
/// component first becomes active, <see cref="OnEnable"/> and <see cref="OnDisable"/> as it comes and goes,
/// <see cref="Start"/> before its first <see cref="Update"/>, <see cref="Update"/> and <see cref="LateUpdate"/>
/// every frame, <see cref="OnDestroy"/> when destroyed and <see cref="OnApplicationQuit"/> when the
/// application quits. Components are made by the engine (AddComponent, documents, copies).
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? string.Empty;
        set
        {
            if (GameObject is not null)
            {
                GameObject.Name = value;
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
            if (GameObject is not null && GameObject.ActiveInHierarchy && IsAwake && !IsDestroyed)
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

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject is not null && GameObject.ActiveInHierarchy;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a step routine on this component. It ends with the component.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (GameObject is null || !GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{Name}': its object is inactive.");
        }

        return RoutineScheduler.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    internal void AttachTo(GameObject owner) => GameObject = owner;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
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
        if (GameObject is null)
        {
            return;
        }

        EngineLoop.ComponentDestroyed(this);
        if (!GameObject.IsDestroyed && !GameObject.IsDestroyPending)
        {
            GameObject.RemoveComponent(this);
        }
    }
}
