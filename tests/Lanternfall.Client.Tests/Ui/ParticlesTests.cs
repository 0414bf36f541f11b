/*
 * Checks the quads, texture coordinates, clipping and time source of UI particle effects, and that
 * a steady effect allocates nothing. Tests get a visual and its cloud from Effect, then drive them
 * with Frames or, where the age must be exact, with Advance followed by MarkMeshChanged and
 * RebuildIfDirty. Results are read from the visual's Mesh, four vertices a particle, or from the
 * global UISystem.DrawList, which holds what every visual submitted.
 */
using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

public sealed class ParticlesTests : EffectsFixture
{
    /// <summary>
    /// The object stays hidden until its cloud, optional drawer and visual are all attached, so
    /// start-up sees the finished settings. The defaults emit nothing: a test has to add a burst or
    /// a rate.
    /// </summary>
    private (UIParticleSystem UI, ParticleCloud Cloud) Effect(Action<ParticleCloud>? setup = null, Material? material = null, SceneObject? parent = null)
    {
        // The position is the centre of the rectangle, here the middle of a 720 x 1280 screen.
        var go = Place("fx", 360, 640, 100, 100, parent?.Placement);
        go.SetShown(false);
        var cloud = go.AttachComponent<ParticleCloud>();
        cloud.Seed = 3;
        cloud.Rate = 0f;
        cloud.Spread = 0f;
        cloud.StartSpeed = 0f;
        cloud.Lifetime = 2f;
        if (material is not null)
        {
            go.AttachComponent<ParticleDrawer>().Material = material;
        }

        // Runs after the defaults, so a test can override each of them, and before the visual
        // exists.
        setup?.Invoke(cloud);
        var ui = go.AttachComponent<UIParticleSystem>();
        go.SetShown(true);
        return (ui, cloud);
    }

    /// <summary>
    /// The burst falls at time 0, so restarting the cloud brings it back.
    /// </summary>
    private static ParticleBurst Burst(int count) => new(0f, count);

    [Fact]
    public void EachLiveParticleIsOneQuadAndAnInactiveObjectDrawsNone()
    {
        // 20 particles give 20 x 4 = 80 vertices and 20 x 6 = 120 indices.
        var (ui, cloud) = Effect(c => c.Bursts.Add(Burst(20)));
        Frames(1);
        Assert.Equal(20, cloud.ParticleCount);
        Assert.Equal(80, ui.Mesh.CurrentVertCount);
        Assert.Equal(120, ui.Mesh.CurrentIndexCount);

        cloud.Clear();
        Frames(1);
        Assert.Equal(0, ui.Mesh.CurrentVertCount);

        // The restart refills the cloud after Clear. Without it the last assertion would pass on
        // an empty cloud and say nothing about hiding.
        cloud.Advance(0f, restart: true);
        cloud.Advance(Step);
        ui.SceneObject.SetShown(false);
        ui.MarkMeshChanged();
        ui.RebuildIfDirty();
        Assert.Equal(0, ui.Mesh.CurrentVertCount);
    }

    // The mesh keeps four vertices a particle; the draw list takes a small one as one trimmed triangle.
    [Theory]
    [InlineData(10f, 3, 3)]
    [InlineData(50f, 4, 6)]
    public void ParticlesAreDrawnAsOneTrimmedTriangleEachUnlessLarge(float size, int vertices, int indices)
    {
        // Both sizes must leave 80 mesh vertices; only the draw list differs. Size 10 gives 20 x 3
        // = 60 indices, size 50 gives 20 x 6 = 120.
        var (ui, _) = Effect(c =>
        {
            c.Bursts.Add(Burst(20));
            c.StartSize = size;
        });
        Frames(1);
        Assert.Equal(80, ui.Mesh.CurrentVertCount);
        var batch = Assert.Single(UISystem.DrawList.Batches.ToArray(), b => b.Texture == ui.BaseTexture && b.Shader == ShaderKind.Trimmed);
        Assert.Equal(20 * indices, batch.IndexCount);
        // Counts the distinct vertices the indices refer to, which shows whether the quads were
        // really submitted as triangles: 60 for the small size, 80 for the large one.
        Assert.Equal(20 * vertices, UISystem.DrawList.Indices.Slice(batch.IndexStart, batch.IndexCount).ToArray().Distinct().Count());
    }

    [Fact]
    public void ACloudThatGrowsAfterStartUpIsDrawnWhole()
    {
        var (ui, cloud) = Effect(c =>
        {
            c.Capacity = 10;
            c.Bursts.Add(Burst(50));
        });
        // Raised after the visual started with room for 10 but before the first frame, so the
        // burst of 50 fits the cloud and the mesh has to follow: 50 x 4 = 200 vertices.
        cloud.Capacity = 50;
        Frames(1);
        Assert.Equal(50, cloud.ParticleCount);
        Assert.Equal(200, ui.Mesh.CurrentVertCount);
    }

    [Fact]
    public void TheDrawerIsSilencedWithTheHiddenMaterialAndItsTextureDrawnInTheUIOrderAndClip()
    {
        var texture = new Texture(8, 8, TextureFormat.Rgba32, "spark");
        var shared = new Material(Shader.Default) { BaseTexture = texture };
        var panel = Place("panel", 360, 640, 200, 200);
        panel.AttachComponent<Image>();
        panel.AttachComponent<RectMask>();
        // Parented to the panel, so its RectMask applies; the cover placed next is outside the
        // panel and comes later in the hierarchy.
        var (ui, cloud) = Effect(c => c.Bursts.Add(Burst(5)), shared, panel);
        var cover = Place("cover", 360, 640, 50, 50);
        cover.AttachComponent<Image>();
        Frames(2);

        var drawer = cloud.FindComponent<ParticleDrawer>()!;
        Assert.Equal(Shader.HiddenName, drawer.Material!.Shader.Name);
        Assert.Same(texture, shared.BaseTexture); // the shared material itself is left alone
        Assert.Same(texture, ui.particleTexture);
        Assert.Equal(ParticleScaling.Local, cloud.Scaling);

        // Panel, particles, cover: three batches in hierarchy order, the particles clipped to the panel.
        var batches = UISystem.DrawList.Batches.ToArray();
        Assert.Equal(3, batches.Length);
        Assert.Same(texture, batches[1].Texture);
        // The panel's centre less half its extent: 360 - 100 = 260 and 640 - 100 = 540. The cover
        // keeps the whole screen as its clip.
        Assert.Equal(new PixelRect(260, 540, 200, 200), batches[1].ClipRect);
        Assert.Equal(new PixelRect(0, 0, 720, 1280), batches[2].ClipRect);

        // Without a texture the sprite's texture and rectangle are used.
        var sheet = new Texture(64, 32, TextureFormat.Rgba32, "sheet");
        var (plain, _) = Effect(c => c.Bursts.Add(Burst(1)));
        plain.particleSprite = Sprite.Cut(sheet, new Rect(16, 0, 16, 16), new Vector2(0.5f, 0.5f));
        // The sprite is assigned after the visual has started, so Initialize must run again to
        // pick it up.
        plain.Initialize();
        Frames(1);
        Assert.Same(sheet, plain.BaseTexture);
        // The cut starts at 16 / 64 = 0.25 and ends at 32 / 64 = 0.5 across, and covers 16 / 32 =
        // 0.5 of the height. Vertices 0 and 2 are opposite corners.
        Assert.Equal(new Vector2(0.25f, 0f), plain.Mesh.Vertices[0].Uv0);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Mesh.Vertices[2].Uv0);
    }

    // A 4 x 2 sheet, particles 2 s long, cycle count 1: the tile at a given age.
    [Theory]
    [InlineData(ParticleSheetMode.AllTiles, 0, 1f, 0f, 0.5f)] // halfway: frame 4, tile (0, 1)
    [InlineData(ParticleSheetMode.AllTiles, 0, 0.26f, 0.25f, 0f)] // frame 1
    [InlineData(ParticleSheetMode.AllTiles, 0, 1.76f, 0.75f, 0.5f)] // frame 7, the last
    [InlineData(ParticleSheetMode.OneRow, 1, 1f, 0.5f, 0.5f)] // row 1, tile 2 of 4
    [InlineData(ParticleSheetMode.OneRow, 0, 0.1f, 0f, 0f)]
    public void Sheet_animation_picks_the_tile_of_the_particles_age(ParticleSheetMode mode, int row, float age, float u0, float v0)
    {
        // The frame is the age over the lifetime times the tile count, rounded down. Over all 8
        // tiles, age 0.26 gives 0.13 x 8 = 1.04, frame 1, and 1.76 gives 7.04, frame 7, in column
        // 3 of row 1. In one row only its 4 tiles count: age 1 gives 0.5 x 4 = 2, so u is 0.5, and
        // v comes from the row setting.
        var (ui, cloud) = Effect(c =>
        {
            c.Bursts.Add(Burst(1));
            c.Sheet.Enabled = true;
            c.Sheet.Columns = 4;
            c.Sheet.Rows = 2;
            c.Sheet.Mode = mode;
            c.Sheet.Row = row;
        });
        ui.particleTexture = new Texture(64, 32);
        ui.Initialize();
        // Advancing by hand gives the particle exactly the wanted age, which whole frames could
        // not; the mesh must then be marked changed before it is rebuilt.
        cloud.Advance(age);
        ui.MarkMeshChanged();
        ui.RebuildIfDirty();
        var v = ui.Mesh.Vertices;
        // The corners run from low u and v, up the left side, across and down the right side. A
        // tile is 1 / 4 wide and 1 / 2 high.
        Assert.Equal(new Vector2(u0, v0), v[0].Uv0);
        Assert.Equal(new Vector2(u0, v0 + 0.5f), v[1].Uv0);
        Assert.Equal(new Vector2(u0 + 0.25f, v0 + 0.5f), v[2].Uv0);
        Assert.Equal(new Vector2(u0 + 0.25f, v0), v[3].Uv0);
    }

    [Fact]
    public void RotationIsNegatedAndStretchedParticlesStandOnTheirPositionByTheLengthScale()
    {
        // Size 20 makes right and up 10 units long. The start rotation of 90 is applied as -90,
        // which turns right from (10, 0) to (0, -10).
        var (ui, cloud) = Effect(c =>
        {
            c.Bursts.Add(Burst(1));
            c.StartRotation = 90f;
            c.StartSize = 20f;
        });
        Frames(1);
        var v = ui.Mesh.Vertices;

        // Right = (0, -10): the quad's right side is below its centre.
        AssertNear(new Vector2(-10f, 10f), v[0].Position); // pos - right - up, up = (10, 0)
        AssertNear(new Vector2(10f, 10f), v[1].Position);
        AssertNear(new Vector2(10f, -10f), v[2].Position);
        AssertNear(new Vector2(-10f, -10f), v[3].Position);

        var drawer = cloud.FindComponent<ParticleDrawer>()!;
        drawer.Mode = ParticleDrawMode.Stretched;
        drawer.LengthScale = 3f;
        // The length is 20 x 3 = 60, laid from the particle's position along up, where the earlier
        // quad was centred on it. The width stays 20.
        Frames(1);
        v = ui.Mesh.Vertices;
        AssertNear(new Vector2(0f, 10f), v[0].Position); // pos - right
        AssertNear(new Vector2(60f, 10f), v[1].Position); // + up x 2 x 3
        AssertNear(new Vector2(60f, -10f), v[2].Position);
        AssertNear(new Vector2(0f, -10f), v[3].Position);
    }

    [Fact]
    public void ParticlesAdvanceOnUnscaledTimeWhileTheGameIsPaused()
    {
        // 60 a second for 30 frames of a sixtieth gives 30 particles, and the long lifetime keeps
        // all of them alive.
        var (ui, cloud) = Effect(c =>
        {
            c.Rate = 60f;
            c.Lifetime = 100f;
        });
        Time.ClockRate = 0f;
        Frames(30);
        Assert.Equal(30, cloud.ParticleCount);
        Assert.Equal(120, ui.Mesh.CurrentVertCount);
    }

    [Fact]
    public void WorldParticlesAreDrawnWhereTheyWereBornAndShapeScalingDividesByTheCanvasScale()
    {
        var (ui, cloud) = Effect(c =>
        {
            c.Space = ParticleSpace.World;
            c.Bursts.Add(Burst(1));
            // A quad of size 0 collapses to a point, so vertex 0 is the particle's position
            // itself.
            c.StartSize = 0f;
        });
        Frames(1); // the canvas takes its place on the screen

        // Gives birth to the particle again now that the canvas has its place; a birth position
        // taken earlier would not match the origin expected below.
        cloud.Advance(0f, restart: true);
        Frames(1);
        AssertNear(Vector2.Zero, ui.Mesh.Vertices[0].Position);
        ((UIRect)ui.Placement).AnchorOffset += new Vector2(30f, 0f);
        // The object moved 30 to the right while the particle stayed where it was born, so in the
        // object's own space it lies at -30.
        Frames(1);
        AssertNear(new Vector2(-30f, 0f), ui.Mesh.Vertices[0].Position);

        var (scaled, local) = Effect(c =>
        {
            c.Bursts.Add(Burst(1));
            c.StartSize = 0f;
            c.StartSpeed = 100f;
        });
        local.Scaling = ParticleScaling.Shape;
        Canvas.Zoom = 2f;
        // 100 units a second for 0.5 s is 50, divided by the canvas scale of 2 is 25.
        local.Advance(0.5f, restart: true);
        scaled.MarkMeshChanged();
        scaled.RebuildIfDirty();
        AssertNear(new Vector2(0f, 25f), scaled.Mesh.Vertices[0].Position);
    }

    [Fact]
    public void AVisualWithoutACloudDisablesItselfAndADocumentEffectDraws()
    {
        var lone = Place("lone", 0, 0, 10, 10).AttachComponent<UIParticleSystem>();
        Assert.False(lone.Enabled);

        var doc = DocumentJson.Parse("""
            { "name": "Fx", "objects": [ { "name": "Fx", "rect": { "extent": [100, 100] }, "components": [
                { "type": "ParticleCloud", "settings": { "seed": 5, "rate": 0, "bursts": [ { "time": 0, "count": 12 } ], "lifetime": 1 } },
                { "type": "UIParticleSystem", "settings": { "color": "#ffffff" } } ] } ] }
            """);
        var fx = DocumentLoader.LoadPanel(doc, Canvas.Placement);
        // 12 particles of 4 vertices give 48. They live 1 s, so 60 further frames leave none.
        Frames(1);
        Assert.Equal(48, fx.FindComponent<UIParticleSystem>()!.Mesh.CurrentVertCount);
        Frames(60);
        Assert.Equal(0, fx.FindComponent<UIParticleSystem>()!.Mesh.CurrentVertCount);
    }

    [Fact]
    public void ARunningEffectAllocatesNothingPerFrame()
    {
        // 1500 a second at a mean life of 0.65 s levels off near 975 particles, just below the
        // capacity, so births and deaths go on in each measured frame.
        var (ui, cloud) = Effect(c =>
        {
            c.Capacity = 1000;
            c.Rate = 1500f;
            c.Lifetime = new ValueRange(0.5f, 0.8f);
            c.Spread = 360f;
            c.StartSpeed = new ValueRange(20f, 200f);
            c.ColorOverLife = new ColorRamp((0f, Color.White), (1f, Color.Clear));
            c.Sheet.Enabled = true;
            c.Sheet.Columns = 4;
        });
        // Two seconds exceed the longest life of 0.8 s, so the population is steady and buffers
        // have grown before the measurement starts.
        Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.InRange(cloud.ParticleCount, 900, 1000);
        Assert.Equal(cloud.ParticleCount * 4, ui.Mesh.CurrentVertCount);
    }

    /// <summary>
    /// Compares X and Y to three decimals and leaves Z out.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
