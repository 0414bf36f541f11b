using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Something the UI draws: a mesh in its rectangle's local space, a colour and a material. The mesh is
/// rebuilt in the Layout phase only when marked dirty (<see cref="SetVerticesDirty"/>): the engine clears
/// the vertex list and calls <see cref="OnPopulateMesh"/>, which a component may override to fill the list
/// itself. Graphics draw in hierarchy order under their canvas.
/// <para>
/// Hit testing for the event system: screen points are in pixels with the origin at the bottom-left corner
/// of the screen and y up. <see cref="Raycast"/> is true when the graphic is a raycast target, the point is
/// inside its rectangle and inside every enclosing <see cref="RectMask"/>, no enclosing
/// <see cref="CanvasGroup"/> stops hits, and <see cref="IsRaycastLocationValid"/> agrees.
/// </para>
/// </summary>
public abstract class Graphic : UIComponent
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
            SetVerticesDirty();
        }
    }

    /// <summary>The material set on this graphic; null draws with <see cref="DefaultMaterial"/>.</summary>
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
            SetMaterialDirty();
        }
    }

    public virtual Material DefaultMaterial => Material.DefaultUi;

    /// <summary>The material the graphic draws with.</summary>
    public Material MaterialForRendering => material is not null && !material.IsDestroyed ? material : DefaultMaterial;

    /// <summary>The texture drawn: the material's main texture, else white.</summary>
    public virtual Texture MainTexture
    {
        get
        {
            var t = MaterialForRendering.MainTexture;
            return t is not null && !t.IsDestroyed ? t : Texture.WhiteTexture;
        }
    }

    /// <summary>Whether the graphic takes part in pointer hit testing.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>True when the mesh will be rebuilt in the next Layout phase.</summary>
    public bool IsVerticesDirty { get; private set; } = true;

    /// <summary>The position in the last drawn order, counted over every canvas; -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasHierarchyVersion != Transform.HierarchyVersion || (canvas is not null && canvas.IsDestroyed))
            {
                canvas = SceneObject?.GetComponentInParent<Canvas>();
                canvasHierarchyVersion = Transform.HierarchyVersion;
            }

            return canvas;
        }
    }

    /// <summary>The mesh as last built, in local space.</summary>
    public MeshBuilder Mesh => mesh ??= new MeshBuilder();

    /// <summary>Grows with every mesh rebuild.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>The mesh in screen space as last put in the draw list, reused while nothing moved.</summary>
    internal UiDrawVertex[] DrawCache { get; set; } = [];

    internal System.Numerics.Matrix4x4 DrawMatrix { get; set; }

    internal float DrawAlpha { get; set; } = -1f;

    internal int DrawMeshVersion { get; set; } = -1;

    internal int DrawScreenHeight { get; set; } = -1;

    internal int DrawCount { get; set; } = -1;

    /// <summary>Where this graphic's vertices and indices went in the draw list, and in which build of it.</summary>
    internal int DrawFirstVertex { get; set; } = -1;

    internal int DrawFirstIndex { get; set; } = -1;

    internal int DrawListFrame { get; set; } = -1;

    public virtual void SetVerticesDirty() => IsVerticesDirty = true;

    /// <summary>Material changes need no mesh rebuild; the draw list reads the material every frame.</summary>
    public virtual void SetMaterialDirty()
    {
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Rebuilds the mesh now if it is dirty; the Layout phase does this for every drawn graphic.</summary>
    public void RebuildIfDirty()
    {
        if (!IsVerticesDirty)
        {
            return;
        }

        IsVerticesDirty = false;
        MeshVersion++;
        var vh = Mesh;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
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

    /// <summary>Called before the dirty check of each Layout pass; a graphic marks itself dirty here when what it depends on moved.</summary>
    internal virtual void UpdateGeometryState()
    {
    }

    /// <summary>Whether a hit at this screen point counts; overridden by shaped graphics.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>The full hit test of the event system (see the class notes).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled)
        {
            return false;
        }

        var rt = UIRect;
        if (rt is null || !UIRectMath.RectangleContainsScreenPoint(rt, screenPoint))
        {
            return false;
        }

        for (var t = rt.Parent; t is not null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask>();
            if (m is not null && m.IsActiveAndEnabled && t is UIRect mrt
                && !UIRectMath.RectangleContainsScreenPoint(mrt, screenPoint))
            {
                return false;
            }
        }

        return CanvasGroup.AllowsRaycasts(Transform) && IsRaycastLocationValid(screenPoint);
    }

    /// <summary>Fills the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder vh)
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
            new MeshVertex(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(0f, 0f)),
            new MeshVertex(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(0f, 1f)),
            new MeshVertex(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(1f, 1f)),
            new MeshVertex(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(1f, 0f)));
    }

    protected override void OnUIRectDimensionsChange() => SetVerticesDirty();

    protected internal override void OnActivate() => SetAllDirty();

    protected internal override void OnDeactivate() => Depth = -1;

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (Graphic)source;
        color = s.color;
        material = s.material;
        RaycastTarget = s.RaycastTarget;
        SetAllDirty();
    }
}
