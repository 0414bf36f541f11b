/*
 * Checks the draw list that UISystem makes from the visuals of the canvases: triangles, batches,
 * clip rectangles, colours and shaders. A test sets the screen size, builds a canvas and images
 * with the helpers, runs a frame so that the list is built, and reads it through
 * UISystem.DrawList. UI space has y going up from the bottom left while the list counts y down
 * from the top, so expected positions are flipped by the screen height. Two private visuals supply
 * meshes that an Image does not give: free quads that can be trimmed, and a triangle that counts
 * its builds.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class DrawListTests : EngineFixture
{
    private static (SceneObject Canvas, Canvas Component) MakeCanvas(int drawOrder = 0)
    {
        var go = SceneObject.CreateUI("canvas");
        var canvas = go.AttachComponent<Canvas>();
        canvas.DrawOrder = drawOrder;
        var scaler = go.AttachComponent<CanvasFit>();
        // Fixed pixels make one UI unit one screen pixel, so the tests can state positions and
        // sizes directly in pixels.
        scaler.FitRuleKind = FitRuleKind.FixedPixels;
        return (go, canvas);
    }

    private static Image MakeImage(Placement parent, string name, Vector2 pos, Vector2 size)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (UIRect)go.Placement;
        // Anchors and pivot all go to the bottom left, so the position given is the image's lower
        // left corner measured from that of its parent. The extent is then the plain size.
        rt.AnchorLow = rt.AnchorHigh = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.Extent = size;
        rt.AnchorOffset = pos;
        return go.AttachComponent<Image>();
    }

    /// <summary>The triangles of the list, in order, against those of every drawn visual's mesh placed on screen.</summary>
    private static void AssertListMatchesMeshes()
    {
        var list = UISystem.DrawList;
        var expected = new List<(Vector2, Color8)>();
        // Builds the expected list from the meshes themselves, going through the indices so that
        // shared vertices do not matter. Colours are taken from the mesh as they are, so this
        // check suits visuals that no group fades.
        foreach (var g in UISystem.Visuals)
        {
            var m = g.Placement.LocalToWorldMatrix;
            var mesh = g.Mesh;
            foreach (var i in mesh.Indices)
            {
                var w = Vector3.Transform(mesh.Vertices[i].Position, m);
                expected.Add((new Vector2(w.X, list.ScreenHeight - w.Y), mesh.Vertices[i].Color));
            }
        }

        var actual = new List<(Vector2, Color8)>();
        foreach (var batch in list.Batches)
        {
            // Walks the index range of each batch in turn. The comparison is exact and ordered, so
            // a wrong range, a stale vertex or two visuals in the wrong order all fail it.
            foreach (var i in list.Indices.Slice(batch.IndexStart, batch.IndexCount))
            {
                actual.Add((list.Vertices[i].Position, list.Vertices[i].Color));
            }
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ImageBecomesTwoTrianglesInTopLeftScreenPixels()
    {
        Screen.SetSize(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var image = MakeImage(canvas.Placement, "img", new Vector2(10f, 20f), new Vector2(100f, 50f));
        image.Color = new Color(1f, 0f, 0f, 1f);
        Frames(1);

        var list = UISystem.DrawList;
        Assert.Equal(1, list.BatchCount);
        var batch = list.Batches[0];
        Assert.Same(Texture.WhiteTexture, batch.Texture);
        // Without a mask the clip rectangle is the whole screen.
        Assert.Equal(new PixelRect(0, 0, 400, 300), batch.ClipRect);
        Assert.Equal(6, batch.IndexCount);
        var v = list.Vertices;
        var xs = new List<Vector2>();
        foreach (var i in list.Indices)
        {
            xs.Add(v[i].Position);
        }

        // Bottom-left (10, 20) in UI space is (10, 280) from the top; top-right is (110, 230).
        Assert.Contains(new Vector2(10f, 280f), xs);
        Assert.Contains(new Vector2(110f, 230f), xs);
        Assert.All(v.ToArray(), x => Assert.Equal(new Color8(255, 0, 0, 255), x.Color));
    }

    [Fact]
    public void AListBuiltOverTheLastOneAlwaysHoldsWhatTheMeshesGive()
    {
        Screen.SetSize(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var frame = new Texture(8, 8);
        // A border of 2 on each side of an 8 × 8 sprite is what lets the Sliced type below split
        // the image into nine parts.
        var sliced = Sprite.Cut(frame, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, new Vector4(2, 2, 2, 2));
        var a = MakeImage(canvas.Placement, "a", new Vector2(10f, 10f), new Vector2(50f, 50f));
        var b = MakeImage(canvas.Placement, "b", new Vector2(100f, 10f), new Vector2(50f, 50f));
        var c = MakeImage(canvas.Placement, "c", new Vector2(200f, 10f), new Vector2(50f, 50f));
        a.Sprite = sliced;

        // Each step changes what lies in front of the later visuals, then a frame with no change follows.
        var steps = new Action[]
        {
            () => { },
            () => a.Type = ImageType.Sliced, // a grows from one quad to nine: b and c move along the arrays
            () => b.SceneObject.SetShown(false),
            () => b.SceneObject.SetShown(true),
            () => a.Type = ImageType.Simple,
            () => b.Color = new Color(0f, 1f, 0f, 1f), // same size, new content, in place
            () => ((UIRect)c.Placement).AnchorOffset = new Vector2(220f, 30f),
            () => c.Placement.MoveToBack(),
        };
        foreach (var step in steps)
        {
            // The steps build on each other and must stay in this order. The check runs once on
            // the frame that takes up the change and once on a quiet frame, where the list may
            // reuse what it holds.
            step();
            Frames(1);
            AssertListMatchesMeshes();
            Frames(1);
            AssertListMatchesMeshes();
        }
    }

    [Fact]
    public void BatchesFollowHierarchyOrderAndMergeOnlyNeighbours()
    {
        Screen.SetSize(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var texA = new Texture(4, 4);
        var texB = new Texture(4, 4);
        var spriteA = Sprite.Cut(texA);
        var spriteB = Sprite.Cut(texB);
        MakeImage(canvas.Placement, "a1", Vector2.Zero, new Vector2(10, 10)).Sprite = spriteA;
        MakeImage(canvas.Placement, "a2", Vector2.Zero, new Vector2(10, 10)).Sprite = spriteA;
        MakeImage(canvas.Placement, "b", Vector2.Zero, new Vector2(10, 10)).Sprite = spriteB;
        var last = MakeImage(canvas.Placement, "a3", Vector2.Zero, new Vector2(10, 10));
        last.Sprite = spriteA;
        Frames(1);

        var batches = UISystem.DrawList.Batches.ToArray();
        // The first two images share a texture and merge into 12 indices. The last has that
        // texture too but lies behind the other one in drawing order, and joining it to the first
        // batch would draw it too early.
        Assert.Equal([texA, texB, texA], batches.Select(b => b.Texture));
        Assert.Equal([12, 6, 6], batches.Select(b => b.IndexCount));
        Assert.Equal(["a1", "a2", "b", "a3"], UISystem.Visuals.Select(g => g.Name));

        // Moving the last image first merges it with its neighbours.
        last.Placement.MoveToBack();
        Frames(1);
        // The order is now a3, a1, a2, b, so the three images with the same texture are neighbours
        // and need one batch.
        Assert.Equal([texA, texB], UISystem.DrawList.Batches.ToArray().Select(b => b.Texture));
    }

    [Fact]
    public void CanvasesDrawBySortingOrderThenHierarchy()
    {
        Screen.SetSize(100, 100, true);
        var (top, _) = MakeCanvas(drawOrder: 5);
        var (bottom, _) = MakeCanvas(drawOrder: 0);
        var (middle, _) = MakeCanvas(drawOrder: 0);
        MakeImage(top.Placement, "top", Vector2.Zero, new Vector2(5, 5));
        MakeImage(bottom.Placement, "bottom", Vector2.Zero, new Vector2(5, 5));
        MakeImage(middle.Placement, "middle", Vector2.Zero, new Vector2(5, 5));
        Frames(1);
        // The canvas with draw order 5 was made first but is drawn last. The two with equal order
        // keep their order in the hierarchy, and the depth counts on across the canvases.
        Assert.Equal(["bottom", "middle", "top"], UISystem.Visuals.Select(g => g.Name));
        Assert.Equal([0, 1, 2], UISystem.Visuals.Select(g => g.Depth));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesThroughNestedGroupsWithoutRebuilding()
    {
        Screen.SetSize(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var outer = SceneObject.CreateUI("outer", canvas.Placement);
        var outerGroup = outer.AttachComponent<UIGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = SceneObject.CreateUI("inner", outer.Placement);
        inner.AttachComponent<UIGroup>().Alpha = 0.5f;
        var image = MakeImage(inner.Placement, "img", Vector2.Zero, new Vector2(10, 10));
        Frames(1);
        // 255 × 0.5 × 0.5 is 63.75, which is cut down to 63. The fade goes into the list's
        // vertices while the mesh is not marked as changed.
        Assert.Equal(63, UISystem.DrawList.Vertices[0].Color.A);
        Assert.False(image.IsMeshChanged);

        // A group that stands alone ignores the groups above it, so just its own half remains:
        // 127.5, cut to 127.
        inner.FindComponent<UIGroup>()!.StandsAlone = true;
        Frames(1);
        Assert.Equal(127, UISystem.DrawList.Vertices[0].Color.A);

        outerGroup.Alpha = 0f;
        inner.FindComponent<UIGroup>()!.StandsAlone = false;
        Frames(1);
        Assert.Equal(0, UISystem.DrawList.BatchCount);
        Assert.Single(UISystem.Visuals); // still hit-testable if its group lets it
    }

    [Fact]
    public void RectMaskClipsChildrenToItsScreenRectangle()
    {
        Screen.SetSize(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var mask = MakeImage(canvas.Placement, "mask", new Vector2(50f, 60f), new Vector2(100f, 80f));
        mask.SceneObject.AttachComponent<RectMask>();
        var child = MakeImage(mask.Placement, "child", new Vector2(0f, 0f), new Vector2(500f, 500f));
        var nestedMask = MakeImage(child.Placement, "inner", new Vector2(0, 0), new Vector2(20f, 20f));
        nestedMask.SceneObject.AttachComponent<RectMask>();
        var deep = MakeImage(nestedMask.Placement, "deep", Vector2.Zero, new Vector2(5, 5));
        Frames(1);

        var clips = UISystem.DrawList.Batches.ToArray().Select(b => b.ClipRect).ToArray();

        // The mask spans x 50..150 and y 60..140 up, that is 160..240 from the top.
        Assert.Equal(new PixelRect(50, 160, 100, 80), clips[0]);
        // The inner mask sits in the lower left corner of the outer one: x 50..70 and y 60..80 up,
        // which is 220..240 from the top.
        Assert.Equal(new PixelRect(50, 220, 20, 20), clips[^1]);
        // Both points lie within the child's own 500 × 500 rectangle. The first is right of the
        // mask's edge at x = 150, so the mask limits pointer hits as well as drawing.
        Assert.False(child.PointerHit(new Vector2(200f, 100f)));
        Assert.True(child.PointerHit(new Vector2(100f, 100f)));
        Assert.NotNull(deep);
    }

    [Fact]
    public void HiddenShaderDrawsNothingAndHoleMaskGetsRectCoordinates()
    {
        Screen.SetSize(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var hidden = MakeImage(canvas.Placement, "hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.Material = new Material(Shader.Find(Shader.HiddenName)!);
        var holed = MakeImage(canvas.Placement, "holed", new Vector2(10f, 10f), new Vector2(40, 20));
        var mask = new Texture(40, 20, TextureFormat.Alpha8);
        holed.Material = new Material(Shader.Find(Shader.HoleMaskName)!);
        holed.Material.SetTexture(Material.HollowTexProperty, mask);
        Frames(1);

        // The single batch belongs to the image with the hole mask; the one with the hidden shader
        // adds none, not even an empty one.
        var batch = Assert.Single(UISystem.DrawList.Batches.ToArray());
        Assert.Equal(ShaderKind.HoleMask, batch.Shader);
        Assert.Same(mask, batch.Material.GetTexture(Material.HollowTexProperty));
        var uv1 = UISystem.DrawList.Vertices.ToArray().Select(v => v.Uv1).ToHashSet();
        // The second texture coordinate runs 0..1 over the image's rectangle, one corner value for
        // each corner, whatever its position or size on screen.
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, uv1);
    }

    [Fact]
    public void MeshIsRebuiltOnlyWhenDirty()
    {
        Screen.SetSize(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var custom = SceneObject.CreateUI("custom", canvas.Placement).AttachComponent<CountingVisual>();
        Frames(3);
        Assert.Equal(1, custom.Builds);
        // Moving the object changes just its matrix, since mesh vertices are local to it, so the
        // build count stays at 1. A new extent changes the shape and does call for a build.
        custom.Placement.PositionInParent += new Vector3(5, 0, 0);
        Frames(1);
        Assert.Equal(1, custom.Builds);
        ((UIRect)custom.Placement).Extent = new Vector2(30, 30);
        Frames(1);
        Assert.Equal(2, custom.Builds);
        Assert.Equal(3, UISystem.DrawList.IndexCount);
    }

    [Fact]
    public void InactiveAndDisabledVisualsAreLeftOut()
    {
        Screen.SetSize(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var a = MakeImage(canvas.Placement, "a", Vector2.Zero, new Vector2(10, 10));
        var b = MakeImage(canvas.Placement, "b", Vector2.Zero, new Vector2(10, 10));
        a.SceneObject.SetShown(false);
        b.Enabled = false;
        Frames(1);
        Assert.Empty(UISystem.Visuals);
        Assert.Equal(0, UISystem.DrawList.BatchCount);
        // A visual that is left out of the drawing has depth -1, so it cannot be mistaken for the
        // first one, which has 0.
        Assert.Equal(-1, a.Depth);
    }

    // A quad of side 10 turned 30 degrees is one triangle of the trimmed batch; one of side 40 stays two.
    [Theory]
    [InlineData(10f, true)]
    [InlineData(40f, false)]
    public void SmallQuadsOfATrimmingVisualAreOneTriangleAroundThemDrawnOnlyOverTheQuad(float side, bool oneTriangle)
    {
        Screen.SetSize(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var sparks = SceneObject.CreateUI("sparks", canvas.Placement).AttachComponent<Sparks>();
        var rt = (UIRect)sparks.Placement;
        rt.AnchorLow = rt.AnchorHigh = Vector2.Zero;
        rt.AnchorOffset = new Vector2(100f, 100f);
        var a = new Vector2(-3f, 2f);
        var angle = MathF.PI / 6f;
        // The two sides are at right angles and of equal length, turned by 30 degrees. The first
        // corner is off the origin so that an offset lost on the way would show.
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * side;
        var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * side;
        sparks.Quads.Add((a, up, across, new Color8(250, 200, 100, 200)));
        Frames(1);

        var batch = Assert.Single(UISystem.DrawList.Batches.ToArray());
        Assert.Equal(ShaderKind.Trimmed, batch.Shader);
        var list = UISystem.DrawList;
        var corners = list.Indices.ToArray().Select(i => list.Vertices[i]).ToArray();
        // Trimmed, the quad costs 3 indices and 3 vertices. Above the size limit it keeps the
        // usual 6 indices on 4 shared vertices, though the batch has the trimmed shader in both
        // cases.
        Assert.Equal(oneTriangle ? 3 : 6, corners.Length);
        Assert.Equal(oneTriangle ? 3 : 4, list.VertexCount);
        Assert.All(corners, v => Assert.Equal(new Color8(250, 200, 100, 200), v.Color));

        // Every point of the quad (s across, t up) lies in a triangle whose coordinates, interpolated there,
        // are the quad's own; the points of the triangle outside the quad have a second coordinate above 1.
        Vector2 OnScreen(Vector2 local) => new(local.X + 100f, 300f - (local.Y + 100f));
        // The points are given as shares of the two sides, so they are also the coordinates
        // expected back. They include two opposite corners and points close to the other two,
        // where a triangle that is too small would miss the quad.
        foreach (var (s, t) in new[] { (0f, 0f), (0.5f, 0.5f), (1f, 1f), (0.9f, 0.1f), (0.05f, 0.95f) })
        {
            var at = OnScreen(a + (s * across) + (t * up));
            var (uv0, uv1) = Interpolated(corners, at);
            AssertNear(new Vector2(s, t), uv1); // the quad's texture coordinates run 0..1 the same way
            AssertNear(new Vector2(s, t), uv0);
        }

        if (oneTriangle)
        {
            // One and a half sides across is outside the quad but must still be inside the
            // triangle, or the lookup throws. A coordinate above 1 there is what marks the point
            // as not belonging to the quad.
            var outside = OnScreen(a + (1.5f * across) + (0.2f * up));
            var (_, beyond) = Interpolated(corners, outside);
            Assert.True(beyond.X > 1f);
        }
    }

    [Fact]
    public void ATrimmingVisualKeepsItsOwnBatchAndDrawsPlainWithAnotherShaderOrAGroupFade()
    {
        Screen.SetSize(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var group = canvas.AttachComponent<UIGroup>();
        group.Alpha = 0.5f;
        var before = MakeImage(canvas.Placement, "before", new Vector2(10f, 10f), new Vector2(20f, 20f));
        var sparks = SceneObject.CreateUI("sparks", canvas.Placement).AttachComponent<Sparks>();
        for (var i = 0; i < 3; i++)
        {
            sparks.Quads.Add((new Vector2(i * 10f, 0f), new Vector2(0f, 5f), new Vector2(5f, 0f), new Color8(255, 255, 255, 200)));
        }

        var after = MakeImage(canvas.Placement, "after", new Vector2(50f, 10f), new Vector2(20f, 20f));
        Frames(2);

        // Same texture and material as the images around it, but a batch of its own, faded by its group.
        var batches = UISystem.DrawList.Batches.ToArray();
        Assert.Equal([false, true, false], batches.Select(b => b.Shader == ShaderKind.Trimmed));
        // Three quads of one triangle each give 9 indices, between two ordinary images of 6.
        Assert.Equal([6, 9, 6], batches.Select(b => b.IndexCount));
        var list = UISystem.DrawList;
        // The quads have an alpha of 200, halved by the group on the canvas.
        Assert.Equal(100, list.Vertices[list.Indices[batches[1].IndexStart]].Color.A);

        // The images around it keep what their meshes give as the trimmed part changes size.
        sparks.Quads.RemoveAt(0);
        // Changing the Quads list tells the visual nothing, so the mesh has to be marked by hand
        // before the frame that should rebuild it.
        sparks.MarkMeshChanged();
        Frames(1);
        // The middle batch first shrinks from three quads to two and then grows to four. The image
        // after it moves along the arrays each time, and its triangles must still be its own.
        AssertDrawnAsMesh(before, batches: 0);
        AssertDrawnAsMesh(after, batches: 2);
        sparks.Quads.Add((Vector2.Zero, new Vector2(0f, 5f), new Vector2(5f, 0f), new Color8(255, 255, 255, 255)));
        sparks.Quads.Add((Vector2.Zero, new Vector2(0f, 5f), new Vector2(5f, 0f), new Color8(255, 255, 255, 255)));
        sparks.MarkMeshChanged();
        Frames(2);
        AssertDrawnAsMesh(after, batches: 2);

        // A shader other than the default one gets the quads as they are.
        sparks.Material = new Material(Shader.Find(Shader.HoleMaskName)!);
        Frames(1);
        batches = UISystem.DrawList.Batches.ToArray();
        Assert.Equal([false, false, false], batches.Select(b => b.Shader == ShaderKind.Trimmed));
        // Four quads are left by now, and drawn plainly they take 4 × 6 = 24 indices.
        Assert.Equal(24, batches[1].IndexCount);
    }

    /// <summary>The visual's triangles in the given batch (the only visual there) against its mesh placed on screen.</summary>
    private static void AssertDrawnAsMesh(Visual g, int batches)
    {
        var list = UISystem.DrawList;
        var batch = list.Batches[batches];
        var m = g.Placement.LocalToWorldMatrix;
        // Compares positions and leaves colours out, because the group's fade makes the colours in
        // the list differ from those in the mesh.
        var expected = g.Mesh.Indices.ToArray().Select(i => Vector3.Transform(g.Mesh.Vertices[i].Position, m)).Select(w => new Vector2(w.X, list.ScreenHeight - w.Y));
        var actual = list.Indices.Slice(batch.IndexStart, batch.IndexCount).ToArray().Select(i => list.Vertices[i].Position);
        Assert.Equal(expected, actual);
    }

    /// <summary>Both texture coordinates interpolated at a screen point from the triangle of the three corners that holds it.</summary>
    private static (Vector2 Uv0, Vector2 Uv1) Interpolated(UIDrawVertex[] corners, Vector2 at)
    {
        for (var t = 0; t < corners.Length; t += 3)
        {
            var (p0, p1, p2) = (corners[t].Position, corners[t + 1].Position, corners[t + 2].Position);
            // Twice the signed area. The weights below are ratios to it, so the winding of the
            // triangle cancels out. For corners (0, 0), (2, 0), (0, 2) and the point (1, 1) the
            // area is 4 and the weights are 0, 0.5 and 0.5.
            var area = Cross(p1 - p0, p2 - p0);
            var w1 = Cross(at - p0, p2 - p0) / area;
            var w2 = Cross(p1 - p0, at - p0) / area;
            var w0 = 1f - w1 - w2;
            // The small negative allowance keeps points that lie exactly on an edge or corner from
            // being rejected by rounding. With two triangles such a point may fit both, and the
            // first one found is used.
            if (w0 >= -1e-4f && w1 >= -1e-4f && w2 >= -1e-4f)
            {
                return ((w0 * corners[t].Uv0) + (w1 * corners[t + 1].Uv0) + (w2 * corners[t + 2].Uv0),
                    (w0 * corners[t].Uv1) + (w1 * corners[t + 1].Uv1) + (w2 * corners[t + 2].Uv1));
            }
        }

        throw new Xunit.Sdk.XunitException($"No triangle holds {at}.");

        static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>Quads (first corner, side up, side across, colour) whose texture coordinates run 0..1 over each.</summary>
    private sealed class Sparks : Visual
    {
        /// <summary>
        /// Asks for small quads to be drawn as single triangles. It is a request only: size and
        /// shader decide whether it happens.
        /// </summary>
        public Sparks() => TrimsQuads = true;

        public List<(Vector2 Corner, Vector2 Up, Vector2 Across, Color8 Color)> Quads { get; } = [];

        protected override void BuildMesh(MeshBuilder vh)
        {
            vh.Clear();
            foreach (var (a, up, across, c) in Quads)
            {
                // The corners go round the quad: first corner, up, opposite, across. The texture
                // coordinates follow the same way round, which lets the test read a point's place
                // in the quad from them.
                vh.AddQuad(
                    new MeshVertex(new Vector3(a, 0f), c, new Vector2(0f, 0f)),
                    new MeshVertex(new Vector3(a + up, 0f), c, new Vector2(0f, 1f)),
                    new MeshVertex(new Vector3(a + up + across, 0f), c, new Vector2(1f, 1f)),
                    new MeshVertex(new Vector3(a + across, 0f), c, new Vector2(1f, 0f)));
            }
        }

        protected internal override void CopyFrom(Component source, CopyContext context) => base.CopyFrom(source, context);
    }

    private sealed class CountingVisual : Visual
    {
        public int Builds { get; private set; }

        protected override void BuildMesh(MeshBuilder vh)
        {
            // Counts calls of the build itself, so the test sees each rebuild and not just its
            // result. The mesh is one triangle, which explains the 3 indices the test expects.
            Builds++;
            vh.Clear();
            vh.AddVert(MeshVertex.Simple);
            vh.AddVert(new MeshVertex(new Vector3(10, 0, 0), new Color8(255, 255, 255, 255), Vector2.Zero));
            vh.AddVert(new MeshVertex(new Vector3(0, 10, 0), new Color8(255, 255, 255, 255), Vector2.Zero));
            vh.AddTriangle(0, 1, 2);
        }

        protected internal override void CopyFrom(Component source, CopyContext context) => base.CopyFrom(source, context);
    }
}
