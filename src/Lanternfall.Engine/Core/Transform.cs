using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Places a scene object in the tree: its parent, its ordered children and its local position, rotation and
/// scale. World values are composed from the parents on demand and cached until something above changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    /// <summary>Counts every change of any parent or sibling order, so caches of draw order can check it cheaply.</summary>
    public static int HierarchyVersion
    {
        get => EngineContext.Current.HierarchyVersion;
        private set => EngineContext.Current.HierarchyVersion = value;
    }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkWorldDirty();
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                ComputeWorld();
            }

            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var r = localRotation;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                r *= t.localRotation;
            }

            return r;
        }

        set => LocalRotation = Parent is null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                s *= t.localScale;
            }

            return s;
        }
    }

    public Transform GetChild(int index) => children[index];

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
        }
        else
        {
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }

        HierarchyVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by "/".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root of its scene), last in order.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Only an object with children can have a descendant to be put under: a leaf needs no walk up the
        // new parent's ancestors, which keeps building a deep chain one SetParent at a time linear.
        if (parent is not null && (parent == this || (children.Count > 0 && parent.IsChildOf(this))))
        {
            throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");
        }

        OnParentChanging(worldPositionStays);
        var world = worldPositionStays ? LocalToWorldMatrix : default;
        if (Parent is null)
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = null;
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            SetParentUnchecked(parent);
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
            }
        }

        if (worldPositionStays)
        {
            var parentInverse = Parent?.WorldToLocalMatrix ?? Matrix4x4.Identity;
            if (Matrix4x4.Decompose(world * parentInverse, out var s, out var r, out var p))
            {
                localScale = s;
                localRotation = r;
                localPosition = p;
            }
        }

        HierarchyVersion++;
        MarkWorldDirty();
        OnParentChanged();
        SceneObject.UpdateActiveInHierarchy(Parent is null || Parent.SceneObject.ActiveInHierarchy);
    }

    internal void SetParentUnchecked(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        HierarchyVersion++;
        MarkWorldDirty();
    }

    internal void RemoveChild(Transform child)
    {
        // Children are destroyed last first: that one is found without a search.
        if (children.Count > 0 && children[^1] == child)
        {
            children.RemoveAt(children.Count - 1);
        }
        else
        {
            children.Remove(child);
        }

        HierarchyVersion++;
    }

    /// <summary>Moves parent, children and local values of the transform this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        Parent = old.Parent;
        if (Parent is not null)
        {
            var i = Parent.children.IndexOf(old);
            Parent.children[i] = this;
        }

        children.AddRange(old.children);
        foreach (var child in children)
        {
            child.Parent = this;
        }

        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        HierarchyVersion++;
        MarkWorldDirty();
    }

    internal void DetachReplaced()
    {
        children.Clear();
        Parent = null;
    }

    /// <summary>The matrix from this object's space into its parent's.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix()
        => Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Called by <see cref="SetParent"/> just before the parent changes, while the old one is still there.</summary>
    protected virtual void OnParentChanging(bool worldPositionStays)
    {
    }

    /// <summary>Called after the parent changed; layout code reacts here.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Marks the cached world matrix of this subtree stale.</summary>
    protected void MarkWorldDirty()
    {
        if (worldDirty)
        {
            return;
        }

        // A dirty object has only dirty objects below it, so the walk stops at the first dirty one.
        worldDirty = true;
        if (children.Count == 0)
        {
            return;
        }

        var stack = TreeWalk<Transform>.Rent();
        stack.AddRange(children);
        while (stack.Count > 0)
        {
            var t = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (!t.worldDirty)
            {
                t.worldDirty = true;
                stack.AddRange(t.children);
            }
        }

        TreeWalk<Transform>.Return(stack);
    }

    /// <summary>Composes the world matrix from the nearest ancestor whose own is current, downwards.</summary>
    private void ComputeWorld()
    {
        if (Parent is null || !Parent.worldDirty)
        {
            localToWorld = Parent is null ? ComputeLocalMatrix() : ComputeLocalMatrix() * Parent.localToWorld;
            worldDirty = false;
            return;
        }

        var chain = TreeWalk<Transform>.Rent();
        for (var t = this; t is not null && t.worldDirty; t = t.Parent)
        {
            chain.Add(t);
        }

        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var t = chain[i];
            var local = t.ComputeLocalMatrix();
            t.localToWorld = t.Parent is null ? local : local * t.Parent.localToWorld;
            t.worldDirty = false;
        }

        TreeWalk<Transform>.Return(chain);
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Transform)source;
        localPosition = s.localPosition;
        localRotation = s.localRotation;
        localScale = s.localScale;
        MarkWorldDirty();
    }

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(q);
        var x = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float y;
        float z;
        if (MathF.Abs(m.M32) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        return new Vector3(Normalize(x * toDeg), Normalize(y * toDeg), Normalize(z * toDeg));
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return MathF.Abs(d - 360f) < 1e-3f ? 0f : d;
    }
}
