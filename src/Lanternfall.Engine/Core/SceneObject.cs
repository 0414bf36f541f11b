namespace Lanternfall.Engine;

/// <summary>
/// A scene object: a name, an active flag, a placement that places it in the tree, and components. Its
/// components receive their callbacks only while it is active in the hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool isShown = true;

    public SceneObject(string name = "SceneObject")
        : this(name, null)
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public SceneObject(string name, Placement? parent)
        : this(name, parent, ui: false)
    {
    }

    internal SceneObject(string name, Placement? parent, bool ui)
    {
        Name = name;
        Placement = ui ? new UIRect() : new Placement();
        Placement.AttachTo(this);
        components.Add(Placement);
        Scene = parent?.SceneObject.Scene ?? Scenes.SceneForNewObjects;
        IsShownInTree = parent is null || parent.SceneObject.IsShownInTree;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Placement.MoveUnderUnchecked(parent);
            (Placement as UIRect)?.PlaceAtAnchor();
        }

        EngineLoop.ObjectCreated(this);
    }

    public Placement Placement { get; private set; }

    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool IsShown => isShown;

    /// <summary>True when this object and every parent are active.</summary>
    public bool IsShownInTree { get; private set; }

    /// <summary>True when the object survives scene loads (marked on its root).</summary>
    public bool IsPersistent => Placement.Root.SceneObject.Scene == Scenes.PersistentScene;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates a UI object: its placement is a rectangle placement.</summary>
    public static SceneObject CreateUI(string name, Placement? parent = null) => new(name, parent, ui: true);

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

    public void SetShown(bool value)
    {
        if (isShown == value)
        {
            return;
        }

        isShown = value;
        var parent = Placement.Parent;
        UpdateShownInTree(parent is null || parent.SceneObject.IsShownInTree);
    }

    public T AttachComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public T? FindComponent<T>()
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

    public bool TryFindComponent<T>(out T component)
        where T : class
    {
        component = FindComponent<T>()!;
        return component is not null;
    }

    public void FindComponents<T>(List<T> results)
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
    public T? FindComponentBelow<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsShownInTree)
        {
            return null;
        }

        var own = FindComponent<T>();
        if (own is not null || Placement.ChildTotal == 0)
        {
            return own;
        }

        var stack = TreeWalk<SceneObject>.Rent();
        PushChildren(stack, this);
        T? found = null;
        while (found is null && stack.Count > 0)
        {
            var go = Pop(stack);
            if (includeInactive || go.IsShownInTree)
            {
                found = go.FindComponent<T>();
                PushChildren(stack, go);
            }
        }

        TreeWalk<SceneObject>.Return(stack);
        return found;
    }

    public void FindComponentsBelow<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsShownInTree)
        {
            return;
        }

        FindComponents(results);
        if (Placement.ChildTotal == 0)
        {
            return;
        }

        var stack = TreeWalk<SceneObject>.Rent();
        PushChildren(stack, this);
        while (stack.Count > 0)
        {
            var go = Pop(stack);
            if (includeInactive || go.IsShownInTree)
            {
                go.FindComponents(results);
                PushChildren(stack, go);
            }
        }

        TreeWalk<SceneObject>.Return(stack);
    }

    public T? FindComponentAbove<T>()
        where T : class
    {
        for (var t = Placement; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.FindComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Attaches a component that was constructed by the engine (documents, copies).</summary>
    public void AttachComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} is already attached to '{component.SceneObject.Name}'.");
        }

        if (component is Placement placement)
        {
            ReplaceTransform(placement);
            return;
        }

        component.AttachTo(this);
        components.Add(component);
        EngineLoop.ComponentAdded(component);
    }

    internal void MarkPersistent()
    {
        var root = Placement.Root.SceneObject;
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
    internal void UpdateShownInTree(bool parentActive)
    {
        var now = parentActive && isShown;
        if (now == IsShownInTree)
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
            var state = above && go.isShown;
            if (state == go.IsShownInTree)
            {
                continue;
            }

            go.IsShownInTree = state;
            if (state)
            {
                EngineLoop.ObjectActivated(go);
            }
            else
            {
                EngineLoop.ObjectDeactivated(go);
            }

            var t = go.Placement;
            for (var i = t.ChildTotal - 1; i >= 0; i--)
            {
                stack.Add((t.ChildAt(i).SceneObject, state));
            }
        }

        TreeWalk<(SceneObject, bool)>.Return(stack);
    }

    private protected override void OnDestroyObject()
    {
        // Children first, last child first, so that a parent's OnDestroyed still sees an intact object of its
        // own: the reverse of a walk that takes parents before children in order. Each object destroyed from
        // the list has no children left, so none of them walks again.
        if (Placement.ChildTotal > 0)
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

        if (IsShownInTree)
        {
            IsShownInTree = false;
            EngineLoop.ObjectDeactivated(this);
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            components[i].DestroyNow();
        }

        var parent = Placement.Parent;
        if (parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            parent.RemoveChild(Placement);
        }

        components.Clear();
    }

    private void ReplaceTransform(Placement replacement)
    {
        var old = Placement;
        replacement.AttachTo(this);
        replacement.TakeOver(old);
        components[components.IndexOf(old)] = replacement;
        Placement = replacement;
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
            if (!go.IsShownInTree)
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
        var t = go.Placement;
        for (var i = t.ChildTotal - 1; i >= 0; i--)
        {
            stack.Add(t.ChildAt(i).SceneObject);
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
        if (root.Name != first || !root.IsShownInTree)
        {
            return null;
        }

        if (slash < 0)
        {
            return root;
        }

        var found = root.Placement.Find(path[(slash + 1)..]);
        return found is not null && found.SceneObject.IsShownInTree ? found.SceneObject : null;
    }
}
