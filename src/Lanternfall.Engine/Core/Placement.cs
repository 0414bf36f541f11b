using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Places a scene object in the tree: its parent, its ordered children and its local position, rotation and
/// scale. World values are composed from the parents on demand and cached until something above changes.
/// </summary>
public class Placement : Component
{
    private readonly List<Placement> children = [];
    private Vector3 positionInParent;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 scale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    /// <summary>Counts every change of any parent or sibling order, so caches of draw order can check it cheaply.</summary>
    public static int HierarchyVersion
    {
        get => EngineContext.Current.HierarchyVersion;
        private set => EngineContext.Current.HierarchyVersion = value;
    }

    public Placement? Parent { get; private set; }

    public int ChildTotal => children.Count;

    public Placement Root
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

    public Vector3 PositionInParent
    {
        get => positionInParent;
        set
        {
            positionInParent = value;
            MarkWorldDirty();
        }
    }

    public Quaternion RotationInParent
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 AnglesInParent
    {
        get => ToEuler(localRotation);
        set => RotationInParent = FromEuler(value);
    }

    public Vector3 Scale
    {
        get => scale;
        set
        {
            scale = value;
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

    /// <summary>
    /// The inverse of <see cref="LocalToWorldMatrix"/>; for an object flattened to a z scale of 0 (a UI scale
    /// tween's result) the inverse of its plane seen along z, so its points still map back.
    /// </summary>
    public Matrix4x4 ToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            return Matrix4x4.Invert(m, out var inverse) || FlatMatrix.TryInvert(m, out inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => PositionInParent = Parent is null ? value : Parent.ToLocal(value);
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

        set => RotationInParent = Parent is null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    public Vector3 Angles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 WorldScale
    {
        get
        {
            var s = scale;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                s *= t.scale;
            }

            return s;
        }
    }

    public Placement ChildAt(int index) => children[index];

    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world, ToLocalMatrix);

    public int GetOrder() => Parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetOrder(int index)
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

    public void MoveToFront() => SetOrder(int.MaxValue);

    public void MoveToBack() => SetOrder(0);

    public bool IsBelow(Placement other)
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
    public Placement? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Placement? next = null;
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
    public void MoveUnder(Placement? parent, bool keepWorldPlace = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Only an object with children can have a descendant to be put under: a leaf needs no walk up the
        // new parent's ancestors, which keeps building a deep chain one MoveUnder at a time linear.
        if (parent is not null && (parent == this || (children.Count > 0 && parent.IsBelow(this))))
        {
            throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");
        }

        OnParentChanging(keepWorldPlace);
        var world = keepWorldPlace ? LocalToWorldMatrix : default;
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
            MoveUnderUnchecked(parent);
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
            }
        }

        if (keepWorldPlace)
        {
            var parentInverse = Parent?.ToLocalMatrix ?? Matrix4x4.Identity;
            if (Matrix4x4.Decompose(world * parentInverse, out var s, out var r, out var p))
            {
                scale = s;
                localRotation = r;
                positionInParent = p;
            }
        }

        HierarchyVersion++;
        MarkWorldDirty();
        OnParentChanged();
        SceneObject.UpdateShownInTree(Parent is null || Parent.SceneObject.IsShownInTree);
    }

    internal void MoveUnderUnchecked(Placement parent)
    {
        Parent = parent;
        parent.children.Add(this);
        HierarchyVersion++;
        MarkWorldDirty();
    }

    internal void RemoveChild(Placement child)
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

    /// <summary>Moves parent, children and local values of the placement this one replaces.</summary>
    internal virtual void TakeOver(Placement old)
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

        positionInParent = old.positionInParent;
        localRotation = old.localRotation;
        scale = old.scale;
        HierarchyVersion++;
        MarkWorldDirty();
    }

    internal void DetachReplaced()
    {
        children.Clear();
        Parent = null;
    }

    // Most objects (every UI rectangle that is only moved) neither turn nor scale: their matrix is the translation,
    // exactly what the full product gives them, without its two matrix products.
    /// <summary>The matrix from this object's space into its parent's.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix()
        => localRotation.IsIdentity && scale == Vector3.One
            ? Matrix4x4.CreateTranslation(positionInParent)
            : Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(positionInParent);

    /// <summary>Called by <see cref="MoveUnder"/> just before the parent changes, while the old one is still there.</summary>
    protected virtual void OnParentChanging(bool keepWorldPlace)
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

        var stack = TreeWalk<Placement>.Rent();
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

        TreeWalk<Placement>.Return(stack);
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

        var chain = TreeWalk<Placement>.Rent();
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

        TreeWalk<Placement>.Return(chain);
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Placement)source;
        positionInParent = s.positionInParent;
        localRotation = s.localRotation;
        scale = s.scale;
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
