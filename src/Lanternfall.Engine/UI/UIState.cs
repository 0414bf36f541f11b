using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// The UI system of one engine run, behind <see cref="UISystem"/>. Lays out and draws every canvas once per
/// frame, in the <see cref="FramePhase.Layout"/> phase (it hooks in when the first canvas is enabled and out
/// when the last goes): root canvases are fitted to the screen,
/// dirty meshes are rebuilt, and <see cref="DrawList"/> and <see cref="Visuals"/> are filled afresh. In a
/// frame where nothing changes it allocates nothing.
/// </summary>
internal sealed class UIState
{
    private readonly List<Canvas> registered = new(8);
    private readonly List<Canvas> roots = new(8);
    private readonly List<Visual> drawnVisuals = new(256);
    private readonly LayoutHook hook;
    private bool hooked;
    private Entry[] entries = new Entry[256];
    private int entryCount;

    public UIState() => hook = new LayoutHook(this);

    public UIDrawList DrawList { get; } = new();

    public IReadOnlyList<Visual> Visuals => drawnVisuals;

    public IReadOnlyList<Canvas> Canvases => registered;

    public void Rebuild()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        CollectRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var scaler = canvas.FindComponent<CanvasFit>();
            if (scaler is not null && scaler.IsLive)
            {
                canvas.Zoom = scaler.ComputeScaleFactor(width, height);
            }

            canvas.FitToScreen(width, height);
        }

        drawnVisuals.Clear();

        // One walk finds what is drawn, with its clip rectangle and group alpha.
        entryCount = 0;
        var screen = new PixelRect(0, 0, width, height);
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i].Placement, screen, 1f, screen);
        }

        // Building text meshes can grow a font atlas, which moves every glyph already placed in it;
        // the texts built earlier in the pass then rebuild in a second one.
        for (var pass = 0; pass < 4; pass++)
        {
            var growth = Font.AtlasGrowthCount;
            for (var i = 0; i < entryCount; i++)
            {
                var g = entries[i].Visual;
                g.UpdateGeometryState();
                g.RebuildIfDirty();
            }

            if (growth == Font.AtlasGrowthCount)
            {
                break;
            }
        }

        DrawList.Begin(width, height);
        for (var i = 0; i < entryCount; i++)
        {
            ref readonly var e = ref entries[i];
            EmitVisual(e.Visual, e.Clip, e.Alpha, height);
        }
    }

    public void Register(Canvas canvas)
    {
        if (!registered.Contains(canvas))
        {
            registered.Add(canvas);
        }

        if (!hooked || registered.Count == 1)
        {
            // The engine forgets its hooks when it shuts down: put this one back (once) with the first canvas.
            EngineLoop.RemoveHook(FramePhase.Layout, hook);
            EngineLoop.AddHook(FramePhase.Layout, hook);
            hooked = true;
        }
    }

    public void Unregister(Canvas canvas)
    {
        registered.Remove(canvas);
        if (registered.Count == 0 && hooked)
        {
            EngineLoop.RemoveHook(FramePhase.Layout, hook);
            hooked = false;
            DrawList.Begin(Screen.Width, Screen.Height);
            drawnVisuals.Clear();
            Array.Clear(entries, 0, entryCount);
            entryCount = 0;
        }
    }

    private void CollectRoots()
    {
        roots.Clear();
        for (var i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            if (c.IsLive && c.IsTop)
            {
                // Insertion sort: sorting order, then the order of the root objects.
                var at = roots.Count;
                while (at > 0 && Compare(roots[at - 1], c) > 0)
                {
                    at--;
                }

                roots.Insert(at, c);
            }
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.DrawOrder != b.DrawOrder)
        {
            return a.DrawOrder.CompareTo(b.DrawOrder);
        }

        var ra = a.Placement.Root.SceneObject;
        var rb = b.Placement.Root.SceneObject;
        var sa = ra.Scene == Scenes.PersistentScene ? 1 : 0;
        var sb = rb.Scene == Scenes.PersistentScene ? 1 : 0;
        if (sa != sb)
        {
            return sa.CompareTo(sb);
        }

        return ra.Placement.GetOrder().CompareTo(rb.Placement.GetOrder());
    }

    /// <summary>
    /// Lists the visuals under <paramref name="top"/> in drawing order: parents before children, children in
    /// order, each with the clip and alpha of the masks and groups above it. Walks from a list of the objects
    /// still to visit rather than by recursion, so that no depth overflows the stack.
    /// </summary>
    private void Collect(Placement top, PixelRect topClip, float topAlpha, PixelRect screen)
    {
        var stack = TreeWalk<(Placement, PixelRect, float)>.Rent();
        stack.Add((top, topClip, topAlpha));
        while (stack.Count > 0)
        {
            var (t, clip, alpha) = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var go = t.SceneObject;
            if (!go.IsShownInTree)
            {
                continue;
            }

            var components = go.Components;
            var count = components.Count;
            var hasVisual = false;
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c is Visual)
                {
                    hasVisual = true;
                }
                else if (c is UIGroup group && group.IsLive)
                {
                    alpha = group.StandsAlone ? group.Alpha : alpha * group.Alpha;
                }
                else if (c is RectMask && c.IsLive && t is UIRect rt)
                {
                    clip = clip.Intersect(UIRectMath.GetScreenPixelBounds(rt, screen.Height));
                }
            }

            if (hasVisual)
            {
                for (var i = 0; i < count; i++)
                {
                    if (components[i] is Visual g && g.IsLive)
                    {
                        g.Depth = drawnVisuals.Count;
                        drawnVisuals.Add(g);
                        if (entryCount == entries.Length)
                        {
                            Array.Resize(ref entries, entries.Length * 2);
                        }

                        var own = g is MaskedVisual { Clipped: false } ? screen : clip;
                        entries[entryCount++] = new Entry(g, own, alpha);
                    }
                }
            }

            for (var i = t.ChildTotal - 1; i >= 0; i--)
            {
                stack.Add((t.ChildAt(i), clip, alpha));
            }
        }

        TreeWalk<(Placement, PixelRect, float)>.Return(stack);
    }

    private void EmitVisual(Visual g, PixelRect clip, float alpha, int screenHeight)
    {
        var mesh = g.Mesh;
        if (mesh.CurrentIndexCount == 0 || alpha <= 0f || clip.IsEmpty)
        {
            return;
        }

        var material = g.DrawMaterial;
        if (material.Shader.Kind == ShaderKind.Hidden)
        {
            return;
        }

        var texture = g.BaseTexture;
        var m = g.Placement.LocalToWorldMatrix;
        var src = mesh.Vertices;
        var dst = DrawList.AddVertices(src.Length, out var first);

        // An unchanged visual that did not move copies last frame's screen vertices, or, when it lands where
        // it was in the last list (the arrays are reused), finds them, and its indices, already there.
        var cache = g.DrawCache;
        var firstIndex = DrawList.IndexCount;
        var inPlace = false;
        if (g.DrawMeshVersion == g.MeshVersion && g.DrawAlpha == alpha && g.DrawScreenHeight == screenHeight
            && g.DrawCount == src.Length && g.DrawMatrix == m)
        {
            inPlace = g.DrawListFrame == DrawList.FrameVersion - 1 && g.DrawFirstVertex == first && g.DrawFirstIndex == firstIndex;
            if (!inPlace)
            {
                cache.AsSpan(0, src.Length).CopyTo(dst);
            }
        }
        else
        {
            var fade = alpha < 1f;
            for (var i = 0; i < src.Length; i++)
            {
                ref readonly var v = ref src[i];
                var w = Vector3.Transform(v.Position, m);
                ref var d = ref dst[i];
                d.Position = new Vector2(w.X, screenHeight - w.Y);
                d.Uv0 = v.Uv0;
                d.Uv1 = v.Uv1;
                d.Color = fade ? v.Color with { A = (byte)(v.Color.A * alpha) } : v.Color;
            }

            if (cache.Length < src.Length)
            {
                cache = new UIDrawVertex[Math.Max(src.Length, cache.Length * 2)];
                g.DrawCache = cache;
            }

            g.DrawCount = src.Length;

            dst.CopyTo(cache);
            g.DrawMatrix = m;
            g.DrawAlpha = alpha;
            g.DrawMeshVersion = g.MeshVersion;
            g.DrawScreenHeight = screenHeight;
        }

        g.DrawFirstVertex = first;
        g.DrawFirstIndex = firstIndex;
        g.DrawListFrame = DrawList.FrameVersion;
        DrawList.AddTriangles(mesh.Indices, first, texture, material, clip, indicesInPlace: inPlace);
    }

    private readonly record struct Entry(Visual Visual, PixelRect Clip, float Alpha);

    private sealed class LayoutHook(UIState ui) : IFrameHook
    {
        public void RunFrame() => ui.Rebuild();
    }
}
