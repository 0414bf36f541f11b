using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Something the UI draws: a mesh in its rectangle's local space, a colour and a material. The mesh is
/// rebuilt in the Layout phase only when marked dirty (<see cref="MarkMeshChanged"/>): the engine clears
/// the vertex list and calls <see cref="BuildMesh"/>, which a component may override to fill the list
/// itself. Visuals draw in hierarchy order under their canvas.
/// <para>
/// Hit testing for the event system: screen points are in pixels with the origin at the bottom-left corner
/// of the screen and y up. <see cref="PointerHit"/> is true when the visual takes the pointer, the point is
/// inside its rectangle and inside every enclosing <see cref="RectMask"/>, no enclosing
/// <see cref="UIGroup"/> stops hits, and <see cref="AcceptsPointerAt"/> agrees.
/// </para>
/// </summary>
public abstract class Visual : UIComponent
{
    private MeshBuilder? mesh;
    private Color color = Color.White;
    private Material? material;
    private Canvas? canvas;
    private int canvasHierarchyVersion = -1;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
            {
                return;
            }

            color = value;
            MarkMeshChanged();
        }
    }

    /// <summary>The material set on this visual; null draws with <see cref="DefaultMaterial"/>.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value))
            {
                return;
            }

            material = value;
            MarkMaterialChanged();
        }
    }

    public virtual Material DefaultMaterial => Material.DefaultUI;

    /// <summary>The material the visual draws with.</summary>
    public Material DrawMaterial => material is not null && !material.IsDestroyed ? material : DefaultMaterial;

    /// <summary>The texture drawn: the material's main texture, else white.</summary>
    public virtual Texture BaseTexture
    {
        get
        {
            var t = DrawMaterial.BaseTexture;
            return t is not null && !t.IsDestroyed ? t : Texture.WhiteTexture;
        }
    }

    /// <summary>
    /// Whether the draw list may draw each small quad of the mesh as one triangle around it, trimmed back to the
    /// quad (<see cref="Material.TrimmedUI"/>, <see cref="ShaderKind.Trimmed"/>), which halves the triangles a
    /// backend sets up. Only for a visual whose
    /// mesh is nothing but quads added with <see cref="MeshBuilder.AddQuad"/>, each a parallelogram of one colour,
    /// that leaves the second texture coordinates alone and draws with a <see cref="ShaderKind.Default"/> material;
    /// meant for meshes of many small quads rebuilt every frame, such as particles.
    /// </summary>
    public bool TrimsQuads { get; protected set; }

    /// <summary>Whether the visual takes part in pointer hit testing.</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>True when the mesh will be rebuilt in the next Layout phase.</summary>
    public bool IsMeshChanged { get; private set; } = true;

    /// <summary>The position in the last drawn order, counted over every canvas; -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasHierarchyVersion != Placement.HierarchyVersion || (canvas is not null && canvas.IsDestroyed))
            {
                canvas = SceneObject?.FindComponentAbove<Canvas>();
                canvasHierarchyVersion = Placement.HierarchyVersion;
            }

            return canvas;
        }
    }

    /// <summary>The mesh as last built, in local space.</summary>
    public MeshBuilder Mesh => mesh ??= new MeshBuilder();

    /// <summary>Grows with every mesh rebuild.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>The mesh in screen space as last put in the draw list, reused while nothing moved.</summary>
    internal UIDrawVertex[] DrawCache { get; set; } = [];

    internal System.Numerics.Matrix4x4 DrawMatrix { get; set; }

    internal float DrawAlpha { get; set; } = -1f;

    internal int DrawMeshVersion { get; set; } = -1;

    internal int DrawScreenHeight { get; set; } = -1;

    internal int DrawCount { get; set; } = -1;

    /// <summary>Where this visual's vertices and indices went in the draw list, and in which build of it.</summary>
    internal int DrawFirstVertex { get; set; } = -1;

    internal int DrawFirstIndex { get; set; } = -1;

    internal int DrawListFrame { get; set; } = -1;

    public virtual void MarkMeshChanged() => IsMeshChanged = true;

    /// <summary>Material changes need no mesh rebuild; the draw list reads the material every frame.</summary>
    public virtual void MarkMaterialChanged()
    {
    }

    public void MarkChanged()
    {
        MarkMeshChanged();
        MarkMaterialChanged();
    }

    /// <summary>Rebuilds the mesh now if it is dirty; the Layout phase does this for every drawn visual.</summary>
    public void RebuildIfDirty()
    {
        if (!IsMeshChanged)
        {
            return;
        }

        IsMeshChanged = false;
        MeshVersion++;
        var vh = Mesh;
        vh.Clear();
        try
        {
            BuildMesh(vh);
        }
        catch (Exception e)
        {
            vh.Clear();
            Log.Exception(e);
        }

        OnRebuilt();
    }

    /// <summary>Called after every rebuild, whatever a derived class's mesh building did.</summary>
    internal virtual void OnRebuilt()
    {
    }

    /// <summary>Called before the dirty check of each Layout pass; a visual marks itself dirty here when what it depends on moved.</summary>
    internal virtual void UpdateGeometryState()
    {
    }

    /// <summary>Whether a hit at this screen point counts; overridden by shaped visuals.</summary>
    public virtual bool AcceptsPointerAt(Vector2 screenPoint) => true;

    /// <summary>The full hit test of the event system (see the class notes).</summary>
    public virtual bool PointerHit(Vector2 screenPoint)
    {
        if (!TakesPointer || !IsLive)
        {
            return false;
        }

        var rt = UIRect;
        if (rt is null || !UIRectMath.RectHasScreenPoint(rt, screenPoint))
        {
            return false;
        }

        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            var m = t.SceneObject.FindComponent<RectMask>();
            if (m is not null && m.IsLive && t is UIRect mrt
                && !UIRectMath.RectHasScreenPoint(mrt, screenPoint))
            {
                return false;
            }
        }

        return UIGroup.AllowsPointer(Placement) && AcceptsPointerAt(screenPoint);
    }

    /// <summary>Fills the mesh: by default one quad over the rectangle in the visual's colour.</summary>
    protected virtual void BuildMesh(MeshBuilder vh)
    {
        vh.Clear();
        var rt = UIRect;
        if (rt is null)
        {
            return;
        }

        var r = rt.Rect;
        Color8 c = color;
        vh.AddQuad(
            new MeshVertex(new Vector3(r.MinX, r.MinY, 0f), c, new Vector2(0f, 0f)),
            new MeshVertex(new Vector3(r.MinX, r.MaxY, 0f), c, new Vector2(0f, 1f)),
            new MeshVertex(new Vector3(r.MaxX, r.MaxY, 0f), c, new Vector2(1f, 1f)),
            new MeshVertex(new Vector3(r.MaxX, r.MinY, 0f), c, new Vector2(1f, 0f)));
    }

    protected override void OnRectResized() => MarkMeshChanged();

    protected internal override void OnActivate() => MarkChanged();

    protected internal override void OnDeactivate() => Depth = -1;

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Visual)source;
        color = s.color;
        material = s.material;
        TakesPointer = s.TakesPointer;
        MarkChanged();
    }
}
