namespace Lanternfall.Engine;

/// <summary>
/// A scene object: a name, an active flag, a transform that places it in the tree, and components. Its
/// components receive their callbacks only while it is active in the hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public SceneObject(string name = "SceneObject")
        : this(name, null)
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public SceneObject(string name, Transform? parent)
        : this(name, parent, ui: false)
    {
    }

    internal SceneObject(string name, Transform? parent, bool ui)
    {
        Name = name;
        Transform = ui ? new UIRect() : new Transform();
        Transform.AttachTo(this);
        components.Add(Transform);
        Scene = parent?.SceneObject.Scene ?? Scenes.ActiveSceneForNewObjects;
        ActiveInHierarchy = parent is null || parent.SceneObject.ActiveInHierarchy;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParentUnchecked(parent);
            (Transform as UIRect)?.PlaceAtAnchor();
        }

        EngineLoop.ObjectCreated(this);
    }

    public Transform Transform { get; private set; }

    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True when the object survives scene loads (marked on its root).</summary>
    public bool IsPersistent => Transform.Root.SceneObject.Scene == Scenes.PersistentScene;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates a UI object: its transform is a rectangle transform.</summary>
    public static SceneObject CreateUi(string name, Transform? parent = null) => new(name, parent, ui: true);

    /// <summary>
    /// Finds an active object by name in every loaded scene. A name with "/" is a path from a root object.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var scene in Scenes.LoadedScenesWithPersistent())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = name.Contains('/') ? FindPath(root, name.TrimStart('/')) : FindByName(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        var parent = Transform.Parent;
        UpdateActiveInHierarchy(parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null || Transform.ChildCount == 0)
        {
            return own;
        }

        var stack = TreeWalk<SceneObject>.Rent();
        PushChildren(stack, this);
        T? found = null;
        while (found is null && stack.Count > 0)
        {
            var go = Pop(stack);
            if (includeInactive || go.ActiveInHierarchy)
            {
                found = go.GetComponent<T>();
                PushChildren(stack, go);
            }
        }

        TreeWalk<SceneObject>.Return(stack);
        return found;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        if (Transform.ChildCount == 0)
        {
            return;
        }

        var stack = TreeWalk<SceneObject>.Rent();
        PushChildren(stack, this);
        while (stack.Count > 0)
        {
            var go = Pop(stack);
            if (includeInactive || go.ActiveInHierarchy)
            {
                go.GetComponents(results);
                PushChildren(stack, go);
            }
        }

        TreeWalk<SceneObject>.Return(stack);
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Attaches a component that was constructed by the engine (documents, copies).</summary>
    public void AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} is already attached to '{component.SceneObject.Name}'.");
        }

        if (component is Transform transform)
        {
            ReplaceTransform(transform);
            return;
        }

        component.AttachTo(this);
        components.Add(component);
        EngineLoop.ComponentAdded(component);
    }

    internal void MarkPersistent()
    {
        var root = Transform.Root.SceneObject;
        if (root.Scene == Scenes.PersistentScene)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Scenes.PersistentScene);
        Scenes.PersistentScene.AddRoot(root);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        var stack = TreeWalk<SceneObject>.Rent();
        stack.Add(this);
        while (stack.Count > 0)
        {
            var go = Pop(stack);
            go.Scene = scene;
            PushChildren(stack, go);
        }

        TreeWalk<SceneObject>.Return(stack);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Recomputes the hierarchy flag for this subtree and runs the enable and disable callbacks.</summary>
    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        var now = parentActive && activeSelf;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Parents before children, children in order, as a recursive walk would go; an object whose flag does
        // not change keeps its subtree as it is.
        var stack = TreeWalk<(SceneObject, bool)>.Rent();
        stack.Add((this, parentActive));
        while (stack.Count > 0)
        {
            var (go, above) = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var state = above && go.activeSelf;
            if (state == go.ActiveInHierarchy)
            {
                continue;
            }

            go.ActiveInHierarchy = state;
            if (state)
            {
                EngineLoop.ObjectActivated(go);
            }
            else
            {
                EngineLoop.ObjectDeactivated(go);
            }

            var t = go.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Add((t.GetChild(i).SceneObject, state));
            }
        }

        TreeWalk<(SceneObject, bool)>.Return(stack);
    }

    private protected override void OnDestroyObject()
    {
        // Children first, last child first, so that a parent's OnDestroyed still sees an intact object of its
        // own: the reverse of a walk that takes parents before children in order. Each object destroyed from
        // the list has no children left, so none of them walks again.
        if (Transform.ChildCount > 0)
        {
            var order = TreeWalk<SceneObject>.Rent();
            var stack = TreeWalk<SceneObject>.Rent();
            PushChildren(stack, this);
            while (stack.Count > 0)
            {
                var go = Pop(stack);
                order.Add(go);
                PushChildren(stack, go);
            }

            TreeWalk<SceneObject>.Return(stack);
            for (var i = order.Count - 1; i >= 0; i--)
            {
                order[i].DestroyNow();
            }

            TreeWalk<SceneObject>.Return(order);
        }

        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            EngineLoop.ObjectDeactivated(this);
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            components[i].DestroyNow();
        }

        var parent = Transform.Parent;
        if (parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            parent.RemoveChild(Transform);
        }

        components.Clear();
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.AttachTo(this);
        replacement.TakeOver(old);
        components[components.IndexOf(old)] = replacement;
        Transform = replacement;
        old.DetachReplaced();
    }

    private static SceneObject? FindByName(SceneObject root, string name)
    {
        var stack = TreeWalk<SceneObject>.Rent();
        stack.Add(root);
        SceneObject? found = null;
        while (found is null && stack.Count > 0)
        {
            var go = Pop(stack);
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            if (go.Name == name)
            {
                found = go;
            }

            PushChildren(stack, go);
        }

        TreeWalk<SceneObject>.Return(stack);
        return found;
    }

    /// <summary>Pushes the children of <paramref name="go"/> last first, so that they come off in order.</summary>
    private static void PushChildren(List<SceneObject> stack, SceneObject go)
    {
        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            stack.Add(t.GetChild(i).SceneObject);
        }
    }

    private static SceneObject Pop(List<SceneObject> stack)
    {
        var go = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return go;
    }

    private static SceneObject? FindPath(SceneObject root, string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        if (root.Name != first || !root.ActiveInHierarchy)
        {
            return null;
        }

        if (slash < 0)
        {
            return root;
        }

        var found = root.Transform.Find(path[(slash + 1)..]);
        return found is not null && found.SceneObject.ActiveInHierarchy ? found.SceneObject : null;
    }
}
