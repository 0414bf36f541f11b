/*
 * Checks the draw list that UiSystem builds from the active graphics: vertex positions, batches,
 * clip rectangles, order and colours. A test sets the screen size, builds a small canvas through
 * MakeCanvas and MakeImage, runs Frames so that meshes and list are brought up to date, and then
 * reads UiSystem.DrawList and UiSystem.Graphics. The list holds pixels counted from the top of the
 * screen, while UI space counts upwards from the bottom, so many expected values are flipped by
 * the screen height.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class DrawListTests : EngineFixture
{
    /// <summary>
    /// With a constant pixel size one UI unit is one screen pixel, so the tests can state positions
    /// and sizes directly in pixels.
    /// </summary>
    private static (SceneObject Canvas, Canvas Component) MakeCanvas(int sortingOrder = 0)
    {
        var go = SceneObject.CreateUi("canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasFit>();
        scaler.FitScaleMode = FitScaleMode.ConstantPixelSize;
        return (go, canvas);
    }

    /// <summary>
    /// Anchors and pivot at zero make pos the image's bottom-left corner measured from the parent's
    /// bottom-left corner, and size its full extent.
    /// </summary>
    private static Image MakeImage(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = SceneObject.CreateUi(name, parent);
        var rt = (UIRect)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go.AddComponent<Image>();
    }

    /// <summary>The triangles of the list, in order, against those of every drawn graphic's mesh placed on screen.</summary>
    private static void AssertListMatchesMeshes()
    {
        // The expected triangles are worked out from each graphic's own mesh and transform,
        // independently of how the list stores them, so stale or misplaced data left from an
        // earlier frame shows up as a difference.
        var list = UiSystem.DrawList;
        var expected = new List<(Vector2, Color8)>();
        foreach (var g in UiSystem.Graphics)
        {
            var m = g.Transform.LocalToWorldMatrix;
            var mesh = g.Mesh;
            foreach (var i in mesh.Indices)
            {
                var w = Vector3.Transform(mesh.Vertices[i].Position, m);
                // World y runs upwards and list y downwards, hence the subtraction: at a screen
                // height of 300, y = 20 becomes 280.
                expected.Add((new Vector2(w.X, list.ScreenHeight - w.Y), mesh.Vertices[i].Color));
            }
        }

        var actual = new List<(Vector2, Color8)>();
        foreach (var batch in list.Batches)
        {
            // Indices are read through each batch's range, so wrong batch bounds fail as well as
            // wrong vertices. They point into the whole vertex array and are not relative to the
            // batch.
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
        Screen.SetResolution(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var image = MakeImage(canvas.Transform, "img", new Vector2(10f, 20f), new Vector2(100f, 50f));
        image.Color = new Color(1f, 0f, 0f, 1f);
        Frames(1);

        var list = UiSystem.DrawList;
        Assert.Equal(1, list.BatchCount);
        var batch = list.Batches[0];
        // An image without a sprite is drawn with the shared white texture, so only its vertex
        // colour shows.
        Assert.Same(Texture.WhiteTexture, batch.Texture);
        // With no mask above it, a batch is clipped to the full screen.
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
        Screen.SetResolution(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var frame = new Texture(8, 8);
        // The border of 2 on each side is what lets this sprite be cut into nine parts once the
        // image type is Sliced.
        var sliced = Sprite.Create(frame, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, new Vector4(2, 2, 2, 2));
        var a = MakeImage(canvas.Transform, "a", new Vector2(10f, 10f), new Vector2(50f, 50f));
        var b = MakeImage(canvas.Transform, "b", new Vector2(100f, 10f), new Vector2(50f, 50f));
        var c = MakeImage(canvas.Transform, "c", new Vector2(200f, 10f), new Vector2(50f, 50f));
        a.Sprite = sliced;

        // Each step changes what lies in front of the later graphics, then a frame with no change follows.
        var steps = new Action[]
        {
            () => { },
            () => a.Type = ImageType.Sliced, // a grows from one quad to nine: b and c move along the arrays
            () => b.SceneObject.SetActive(false),
            () => b.SceneObject.SetActive(true),
            () => a.Type = ImageType.Simple,
            () => b.Color = new Color(0f, 1f, 0f, 1f), // same size, new content, in place
            () => ((UIRect)c.Transform).AnchoredPosition = new Vector2(220f, 30f),
            () => c.Transform.SetAsFirstSibling(),
        };
        // The first frame after a step tests the update itself, the second that an unchanged frame
        // leaves the list right. The steps build on one another, so their order matters: b can
        // only come back after it was hidden, and a can only shrink to one quad after it grew to
        // nine.
        foreach (var step in steps)
        {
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
        Screen.SetResolution(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var texA = new Texture(4, 4);
        var texB = new Texture(4, 4);
        var spriteA = Sprite.Create(texA);
        var spriteB = Sprite.Create(texB);
        MakeImage(canvas.Transform, "a1", Vector2.Zero, new Vector2(10, 10)).Sprite = spriteA;
        MakeImage(canvas.Transform, "a2", Vector2.Zero, new Vector2(10, 10)).Sprite = spriteA;
        MakeImage(canvas.Transform, "b", Vector2.Zero, new Vector2(10, 10)).Sprite = spriteB;
        var last = MakeImage(canvas.Transform, "a3", Vector2.Zero, new Vector2(10, 10));
        last.Sprite = spriteA;
        Frames(1);

        var batches = UiSystem.DrawList.Batches.ToArray();
        // a1 and a2 are neighbours with the same texture and share a batch of 2 × 6 = 12 indices.
        // a3 has that texture too but must stay above b, so it needs a batch of its own; joining
        // it to the first would change what overlaps what.
        Assert.Equal([texA, texB, texA], batches.Select(b => b.Texture));
        Assert.Equal([12, 6, 6], batches.Select(b => b.IndexCount));
        Assert.Equal(["a1", "a2", "b", "a3"], UiSystem.Graphics.Select(g => g.Name));

        // Moving the last image first merges it with its neighbours.
        last.Transform.SetAsFirstSibling();
        // The order is now a3, a1, a2, b, so the three images with texA lie side by side and form
        // one batch.
        Frames(1);
        Assert.Equal([texA, texB], UiSystem.DrawList.Batches.ToArray().Select(b => b.Texture));
    }

    [Fact]
    public void CanvasesDrawBySortingOrderThenHierarchy()
    {
        Screen.SetResolution(100, 100, true);
        // The canvas made first has the highest sorting order, so creation order alone would give
        // the wrong result. The other two tie at 0 and fall back to their place in the hierarchy.
        var (top, _) = MakeCanvas(sortingOrder: 5);
        var (bottom, _) = MakeCanvas(sortingOrder: 0);
        var (middle, _) = MakeCanvas(sortingOrder: 0);
        MakeImage(top.Transform, "top", Vector2.Zero, new Vector2(5, 5));
        MakeImage(bottom.Transform, "bottom", Vector2.Zero, new Vector2(5, 5));
        MakeImage(middle.Transform, "middle", Vector2.Zero, new Vector2(5, 5));
        Frames(1);
        Assert.Equal(["bottom", "middle", "top"], UiSystem.Graphics.Select(g => g.Name));
        // Depth counts on across canvases in drawing order and does not start again at 0 for each
        // canvas.
        Assert.Equal([0, 1, 2], UiSystem.Graphics.Select(g => g.Depth));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesThroughNestedGroupsWithoutRebuilding()
    {
        Screen.SetResolution(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var outer = SceneObject.CreateUi("outer", canvas.Transform);
        var outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = SceneObject.CreateUi("inner", outer.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = MakeImage(inner.Transform, "img", Vector2.Zero, new Vector2(10, 10));
        Frames(1);
        // The two groups give 0.5 × 0.5 = 0.25, and 255 × 0.25 = 63.75 is expected as 63, so the
        // fraction is dropped and not rounded.
        Assert.Equal(63, UiSystem.DrawList.Vertices[0].Color.A);
        Assert.False(image.IsVerticesDirty);

        // Ignoring its parents leaves only the inner group's own 0.5: 127.5, cut to 127.
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Frames(1);
        Assert.Equal(127, UiSystem.DrawList.Vertices[0].Color.A);

        // Once the inner group listens to its parents again, the outer 0 makes the whole product
        // 0. Such a graphic adds no batch but stays in UiSystem.Graphics.
        outerGroup.Alpha = 0f;
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = false;
        Frames(1);
        Assert.Equal(0, UiSystem.DrawList.BatchCount);
        Assert.Single(UiSystem.Graphics); // still hit-testable if its group lets it
    }

    [Fact]
    public void RectMaskClipsChildrenToItsScreenRectangle()
    {
        Screen.SetResolution(400, 300, true);
        var (canvas, _) = MakeCanvas();
        var mask = MakeImage(canvas.Transform, "mask", new Vector2(50f, 60f), new Vector2(100f, 80f));
        mask.SceneObject.AddComponent<RectMask>();
        // The child is far larger than the mask, so its clip rectangle can only come from the mask
        // and not from its own size.
        var child = MakeImage(mask.Transform, "child", new Vector2(0f, 0f), new Vector2(500f, 500f));
        var nestedMask = MakeImage(child.Transform, "inner", new Vector2(0, 0), new Vector2(20f, 20f));
        nestedMask.SceneObject.AddComponent<RectMask>();
        var deep = MakeImage(nestedMask.Transform, "deep", Vector2.Zero, new Vector2(5, 5));
        Frames(1);

        var clips = UiSystem.DrawList.Batches.ToArray().Select(b => b.ClipRect).ToArray();

        // The mask spans x 50..150 and y 60..140 up, that is 160..240 from the top.
        Assert.Equal(new PixelRect(50, 160, 100, 80), clips[0]);
        // The inner mask covers x 50..70 and y 60..80 up, so its top edge is 300 - 80 = 220 from
        // the top. It lies wholly inside the outer mask, so their overlap is the inner rectangle
        // itself.
        Assert.Equal(new PixelRect(50, 220, 20, 20), clips[^1]);
        // Raycast points count y from the bottom. (200, 100) lies within the child's 500 × 500 but
        // right of the mask's edge at x = 150, so the clipped part can't be hit; (100, 100) is
        // inside both.
        Assert.False(child.Raycast(new Vector2(200f, 100f)));
        Assert.True(child.Raycast(new Vector2(100f, 100f)));
        Assert.NotNull(deep);
    }

    [Fact]
    public void HiddenShaderDrawsNothingAndHoleMaskGetsRectCoordinates()
    {
        Screen.SetResolution(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var hidden = MakeImage(canvas.Transform, "hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.Material = new Material(Shader.Find(Shader.HiddenName)!);
        var holed = MakeImage(canvas.Transform, "holed", new Vector2(10f, 10f), new Vector2(40, 20));
        var mask = new Texture(40, 20, TextureFormat.Alpha8);
        holed.Material = new Material(Shader.Find(Shader.HoleMaskName)!);
        holed.Material.SetTexture(Material.HollowTexProperty, mask);
        Frames(1);

        // Two images are active but only one batch exists, so the one with the hidden shader adds
        // nothing to draw.
        var batch = Assert.Single(UiSystem.DrawList.Batches.ToArray());
        Assert.Equal(ShaderKind.HoleMask, batch.Shader);
        Assert.Same(mask, batch.Material.GetTexture(Material.HollowTexProperty));
        // The second UV set runs from 0 to 1 over the image's rectangle whatever its size, here 40
        // × 20, which lets the mask texture stretch across it.
        var uv1 = UiSystem.DrawList.Vertices.ToArray().Select(v => v.Uv1).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, uv1);
    }

    [Fact]
    public void MeshIsRebuiltOnlyWhenDirty()
    {
        Screen.SetResolution(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var custom = SceneObject.CreateUi("custom", canvas.Transform).AddComponent<CountingGraphic>();
        Frames(3);
        // The mesh is built in the first of the three frames and kept for the other two.
        Assert.Equal(1, custom.Builds);
        // Moving changes only the matrix that places the mesh on screen, so the build count must
        // stay at 1.
        custom.Transform.LocalPosition += new Vector3(5, 0, 0);
        Frames(1);
        Assert.Equal(1, custom.Builds);
        ((UIRect)custom.Transform).SizeDelta = new Vector2(30, 30);
        // A new size may change the vertices themselves, so this frame has to build the mesh
        // again.
        Frames(1);
        Assert.Equal(2, custom.Builds);
        // One triangle, although the mesh was built twice: the second build replaces the first.
        Assert.Equal(3, UiSystem.DrawList.IndexCount);
    }

    [Fact]
    public void InactiveAndDisabledGraphicsAreLeftOut()
    {
        Screen.SetResolution(100, 100, true);
        var (canvas, _) = MakeCanvas();
        var a = MakeImage(canvas.Transform, "a", Vector2.Zero, new Vector2(10, 10));
        var b = MakeImage(canvas.Transform, "b", Vector2.Zero, new Vector2(10, 10));
        // Two separate ways to drop out are covered: a's whole object is switched off, while b's
        // object stays active and only its Image is disabled.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Frames(1);
        Assert.Empty(UiSystem.Graphics);
        Assert.Equal(0, UiSystem.DrawList.BatchCount);
        // A graphic that isn't drawn has depth -1, which sets it apart from the first drawn one at
        // 0.
        Assert.Equal(-1, a.Depth);
    }

    /// <summary>
    /// Counts its mesh builds in Builds, so a test can tell a rebuilt mesh from a reused one even
    /// when both look the same.
    /// </summary>
    private sealed class CountingGraphic : Graphic
    {
        public int Builds { get; private set; }

        protected override void OnPopulateMesh(MeshBuilder vh)
        {
            Builds++;
            // Starting from an empty builder makes indices 0, 1 and 2 below refer to the three
            // vertices added here.
            vh.Clear();
            vh.AddVert(MeshVertex.Simple);
            vh.AddVert(new MeshVertex(new Vector3(10, 0, 0), new Color8(255, 255, 255, 255), Vector2.Zero));
            vh.AddVert(new MeshVertex(new Vector3(0, 10, 0), new Color8(255, 255, 255, 255), Vector2.Zero));
            vh.AddTriangle(0, 1, 2);
        }

        protected internal override void CopyFrom(Component source, CopyContext context) => base.CopyFrom(source, context);
    }
}
