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
    /// <summary>
    /// The longest side, in screen pixels, of a quad drawn as one trimmed triangle: the triangle covers twice the
    /// quad's area, which costs more than the triangle it saves once the quad is larger than this.
    /// </summary>
    internal const float TrimmedQuadLimit = 32f;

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
        else if (g.TrimsQuads && material.Shader.Kind == ShaderKind.Default && mesh.CurrentVertCount % 4 == 0 && mesh.CurrentIndexCount * 2 == mesh.CurrentVertCount * 3)
        {
            // Its vertices were never kept (see EmitTrimmed), so it always comes this way.
            EmitTrimmed(g, dst, first, texture, clip, alpha, screenHeight);
            return;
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

    /// <summary>
    /// A quads-only mesh placed on the screen, into the four vertices a quad it was given, with each small quad as
    /// one triangle of a batch of the trimmed material (a larger one stays two triangles there, all of it inside
    /// 0..1). Such meshes change every frame, so nothing is kept for the next one.
    /// </summary>
    private void EmitTrimmed(Visual g, Span<UIDrawVertex> dst, int first, Texture texture, PixelRect clip, float alpha, int screenHeight)
    {
        var m = g.Placement.LocalToWorldMatrix;
        var src = g.Mesh.Vertices;
        var quads = src.Length / 4;
        var indices = DrawList.AddIndices(quads * 6, texture, Material.TrimmedUI, clip);
        var fade = alpha < 1f;
        const float Limit = TrimmedQuadLimit * TrimmedQuadLimit;
        var v = 0;
        var k = 0;
        for (var q = 0; q < quads; q++)
        {
            ref readonly var a = ref src[q * 4];
            ref readonly var b = ref src[(q * 4) + 1];
            ref readonly var d = ref src[(q * 4) + 3];
            var pa = OnScreen(a.Position, m, screenHeight);
            var pb = OnScreen(b.Position, m, screenHeight);
            var pd = OnScreen(d.Position, m, screenHeight);
            var up = pb - pa;
            var across = pd - pa;
            var color = fade ? a.Color with { A = (byte)(a.Color.A * alpha) } : a.Color;
            var at = first + v;
            if (up.LengthSquared() <= Limit && across.LengthSquared() <= Limit)
            {
                dst[v] = new UIDrawVertex { Position = pa, Uv0 = a.Uv0, Uv1 = Vector2.Zero, Color = color };
                dst[v + 1] = new UIDrawVertex { Position = pa + (2f * up), Uv0 = (2f * b.Uv0) - a.Uv0, Uv1 = new Vector2(0f, 2f), Color = color };
                dst[v + 2] = new UIDrawVertex { Position = pa + (2f * across), Uv0 = (2f * d.Uv0) - a.Uv0, Uv1 = new Vector2(2f, 0f), Color = color };
                indices[k] = at;
                indices[k + 1] = at + 1;
                indices[k + 2] = at + 2;
                v += 3;
                k += 3;
            }
            else
            {
                ref readonly var c = ref src[(q * 4) + 2];
                dst[v] = new UIDrawVertex { Position = pa, Uv0 = a.Uv0, Uv1 = Vector2.Zero, Color = color };
                dst[v + 1] = new UIDrawVertex { Position = pb, Uv0 = b.Uv0, Uv1 = new Vector2(0f, 1f), Color = color };
                dst[v + 2] = new UIDrawVertex { Position = OnScreen(c.Position, m, screenHeight), Uv0 = c.Uv0, Uv1 = Vector2.One, Color = color };
                dst[v + 3] = new UIDrawVertex { Position = pd, Uv0 = d.Uv0, Uv1 = new Vector2(1f, 0f), Color = color };
                indices[k] = at;
                indices[k + 1] = at + 1;
                indices[k + 2] = at + 2;
                indices[k + 3] = at + 2;
                indices[k + 4] = at + 3;
                indices[k + 5] = at;
                v += 4;
                k += 6;
            }
        }

        DrawList.DropVertices((quads * 4) - v);
        DrawList.DropIndices((quads * 6) - k);

        // The plain path must not take what it kept from an earlier frame as still in place.
        g.DrawMeshVersion = -1;
        g.DrawListFrame = -1;
    }

    private static Vector2 OnScreen(Vector3 local, in Matrix4x4 m, int screenHeight)
    {
        var w = Vector3.Transform(local, m);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    private readonly record struct Entry(Visual Visual, PixelRect Clip, float Alpha);

    private sealed class LayoutHook(UIState ui) : IFrameHook
    {
        public void RunFrame() => ui.Rebuild();
    }
}
