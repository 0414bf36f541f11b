using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// Effect widgets in a real window: a tutorial overlay that darkens the screen but for a hole around one
/// button, and particle effects inside a masked panel. Pointer input goes straight into the engine's queue,
/// press and release a few frames apart.
/// </summary>
public sealed class EffectsWindowTests : DesktopFixture
{
    private static readonly Color8 Night = new(28, 40, 70, 255);
    private static readonly Color8 Gold = new(235, 180, 60, 255);
    private static readonly Color8 Claimed = new(70, 190, 90, 255);

    [Fact]
    public void TheTutorialOverlayLetsTheButtonThroughItsHoleAndBlocksTheRest()
    {
        var canvas = UI.Canvas().Placement;
        InputRouter.EnsureCurrent();
        UI.Image(canvas, 0, 0, 720, 1280, Night);
        Label(canvas, "每日奖励", 0, 200, 720, 80, 48);

        // The button the tutorial points at, and another one the overlay covers.
        var claim = UI.Image(canvas, 220, 700, 280, 120, Gold);
        var claimLabel = Label(claim.Placement, "领取", 0, 0, 280, 120, 44);
        var claims = 0;
        claim.SceneObject.AttachComponent<Button>().OnClick.Listen(() =>
        {
            claims++;
            claim.Color = Claimed;
            claimLabel.Value = "已领取";
        });
        var shop = UI.Image(canvas, 220, 1000, 280, 100, Gold);
        Label(shop.Placement, "商店", 0, 0, 280, 100, 40);
        var shops = 0;
        shop.SceneObject.AttachComponent<Button>().OnClick.Listen(() => shops++);

        // The overlay: dark everywhere but a hole a little larger than the button; its hit region is the
        // screen with a keyhole cut around the same place (the polygon is in the overlay's space: origin at
        // its top-left corner, y up).
        var go = SceneObject.CreateUI("Overlay", canvas);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = rt.AnchorHigh = rt.Pivot = new Vector2(0f, 1f);
        rt.Extent = new Vector2(720f, 1280f);
        go.AttachComponent<HitPolygon>().Points =
        [
            new(0, -1280), new(720, -1280), new(720, 0), new(0, 0), new(0, -1280),
            new(200, -840), new(520, -840), new(520, -680), new(200, -680), new(200, -840),
        ];
        var overlay = go.AttachComponent<UIImage>();
        overlay.Color = new Color(0f, 0f, 0f, 0.75f);
        overlay.Material = new Material(Shader.Find(Shader.HoleMaskName)!);
        overlay.setHollws([new Rect(0f, -120f, 320f, 160f)]);
        Label(canvas, "点击这里领取奖励", 0, 560, 720, 80, 40);

        // Game screen points, origin bottom-left: the claim button's centre is at (360, 520), the shop's at (360, 230).
        new SceneObject("driver").AttachComponent<FrameDriver>().OnFrame = frame =>
        {
            switch (frame)
            {
                case 4: InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(360, 520))); break;
                case 7: InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, new Vector2(360, 520))); break;
                case 10: InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(360, 230))); break;
                case 13: InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, new Vector2(360, 230))); break;
                case 16: InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(100, 1000))); break;
                case 19: InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, new Vector2(100, 1000))); break;
            }
        };

        var path = FileInData("tutorial-overlay.png");
        new DesktopHost(Fast(24, path)).Run();
        Keep(path);

        Assert.Equal((1, 0), (claims, shops));

        // Inside the hole the claimed button shows in full colour; the shop button and the background are darkened
        // to a quarter.
        var image = ReadPng(path);
        Assert.Equal(Claimed, PixelAt(image, 260, 760));
        var shopPx = PixelAt(image, 260, 1050);
        Assert.InRange(shopPx.R, 50, 65);
        var night = PixelAt(image, 40, 40);
        Assert.InRange(night.B, 15, 20);
        Assert.Equal(Night, PixelAt(image, 210, 760)); // in the hole, beside the button
    }

    [Fact]
    public void ParticlesDrawInsideTheirMaskedPanel()
    {
        var canvas = UI.Canvas().Placement;
        UI.Image(canvas, 0, 0, 720, 1280, Night);
        var frame = UI.Image(canvas, 150, 380, 420, 520, Gold);
        var panel = UI.Add<RectMask>(frame.Placement, "Panel", 10, 10, 400, 500);
        UI.Image(panel.Placement, 0, 0, 400, 500, new Color8(60, 30, 80, 255));
        Label(panel.Placement, "宝箱开启", 0, 20, 400, 60, 40);

        // A fountain from the bottom of the panel that overshoots its top, and a sparkle stepping through a sheet.
        var fountain = Effect(panel.Placement, 200, 480, c =>
        {
            c.Seed = 11;
            c.Rate = 90f;
            c.Capacity = 400;
            c.Lifetime = new ValueRange(1.2f, 1.8f);
            c.StartSpeed = new ValueRange(450f, 700f);
            c.StartSize = new ValueRange(18f, 34f);
            c.Spread = 40f;
            c.Gravity = new Vector3(0f, -320f, 0f);
            c.StartColor = new ColorRange(new Color(1f, 0.95f, 0.4f), new Color(1f, 0.55f, 0.15f));
            c.ColorOverLife = new ColorRamp((0f, Color.White), (0.7f, Color.White), (1f, Color.Clear));
            c.SizeOverLife = new NumberRamp((0f, 1f), (1f, 0.4f));
        });
        fountain.particleTexture = SoftDot(32);
        var sparkle = Effect(panel.Placement, 200, 250, c =>
        {
            c.Seed = 5;
            c.Rate = 12f;
            c.Lifetime = 1.6f;
            c.StartSpeed = new ValueRange(20f, 60f);
            c.StartSize = 40f;
            c.Spread = 360f;
            c.Radius = 120f;
            c.Spin = new ValueRange(-60f, 60f);
            c.Sheet.Enabled = true;
            c.Sheet.Columns = 4;
            c.Sheet.Rows = 2;
        });
        sparkle.particleTexture = Sheet();
        foreach (var fx in new[] { fountain, sparkle })
        {
            var cloud = fx.FindComponent<ParticleCloud>()!;
            for (var i = 0; i < 120; i++)
            {
                cloud.Advance(1f / 60f);
            }
        }

        var path = FileInData("particles-panel.png");
        new DesktopHost(Fast(4, path)).Run();
        Keep(path);

        var image = ReadPng(path);

        // Particles fly above the panel, but nothing of them shows over the frame or outside it.
        var fountainCloud = fountain.FindComponent<ParticleCloud>()!;
        var above = 0;
        foreach (var p in fountainCloud.LiveParticles)
        {
            above += p.Position.Y > 480f ? 1 : 0;
        }

        Assert.True(above > 10, $"only {above} particles rose past the panel's top");
        for (var x = 160; x < 560; x += 4)
        {
            Assert.Equal(Night, PixelAt(image, x, 360));
            Assert.Equal(Gold, PixelAt(image, x, 385));
        }

        // Inside, the fountain's warm sparks show over the purple.
        var warm = 0;
        for (var y = 400; y < 880; y += 2)
        {
            for (var x = 160; x < 560; x += 2)
            {
                var px = PixelAt(image, x, y);
                warm += px.R > 180 && px.G > 110 && px.B < 120 ? 1 : 0;
            }
        }

        Assert.True(warm > 1000, $"only {warm} warm pixels in the panel");
    }

    // A particle turned by some degrees, and the image of the same size, texture and turn 300 pixels to its
    // right: small particles are drawn as one trimmed triangle each, larger ones as two (both in a trimmed batch).
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(30f, 20f)]
    [InlineData(-100f, 13f)]
    [InlineData(30f, 48f)]
    public void AParticleCoversThePixelsOfTheSameQuadDrawnAsAnImage(float rotation, float size)
    {
        var canvas = UI.Canvas().Placement;
        UI.Image(canvas, 0, 0, 720, 1280, Night);
        var texture = UI.Quadrants(16, new Color8(220, 30, 40, 255), new Color8(30, 200, 60, 255), new Color8(40, 60, 230, 255), new Color8(240, 220, 20, 255));
        var particle = Effect(canvas, 200, 400, c =>
        {
            c.Bursts.Add(new ParticleBurst(0f, 1));
            c.Rate = 0f;
            c.StartSpeed = 0f;
            c.Lifetime = 100f;
            c.StartSize = size;
            c.StartRotation = rotation;
        });
        particle.particleTexture = texture;
        particle.Initialize();

        // The particle's rotation is drawn negated: the image turns the other way.
        var image = UI.Add<Image>(canvas, "Image", 500, 400, size, size);
        var rt = (UIRect)image.Placement;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnglesInParent = new Vector3(0f, 0f, -rotation);
        image.Sprite = Sprite.Cut(texture);

        var path = FileInData($"particle-and-image-{rotation}-{size}.png");
        new DesktopHost(Fast(3, path)).Run();
        Keep(path);
        Assert.True(Assert.Single(UISystem.DrawList.Batches.ToArray(), b => b.Texture == texture && b.Shader == ShaderKind.Trimmed).IndexCount > 0);

        var png = ReadPng(path);
        var covered = 0;
        var differing = 0;
        var reach = (int)size;
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var drawn = PixelAt(png, 200 + dx, 400 + dy);
                covered += drawn != Night ? 1 : 0;
                differing += drawn != PixelAt(png, 500 + dx, 400 + dy) ? 1 : 0;
            }
        }

        Assert.InRange(covered, size * size * 0.9f, size * size * 1.1f);
        Assert.True(differing <= 2, $"{differing} of the particle's {covered} pixels differ from the image's");
    }

    private static Text Label(Placement parent, string text, float x, float y, float w, float h, int size)
    {
        var label = UI.Add<Text>(parent, "Label", x, y, w, h);
        label.Value = text;
        label.FontSize = size;
        label.Alignment = TextAlign.Middle;
        label.Color = Color.White;
        label.TakesPointer = false;
        return label;
    }

    private static UIParticleSystem Effect(Placement parent, float x, float y, Action<ParticleCloud> setup)
    {
        var go = SceneObject.CreateUI("Effect", parent);
        go.SetShown(false);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = rt.AnchorHigh = new Vector2(0f, 1f);
        rt.AnchorOffset = new Vector2(x, -y);
        rt.Extent = Vector2.Zero;
        setup(go.AttachComponent<ParticleCloud>());
        var ui = go.AttachComponent<UIParticleSystem>();
        go.SetShown(true);
        return ui;
    }

    // A white dot that fades out towards its rim.
    private static Texture SoftDot(int size)
    {
        var t = new Texture(size, size, TextureFormat.Rgba32, "dot");
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
                t.SetPixel(x, y, new Color8(255, 255, 255, (byte)(255 * Math.Clamp(1f - (d * d), 0f, 1f))));
            }
        }

        t.Upload();
        return t;
    }

    // Eight tiles, 4 across and 2 down, each a star of its own colour.
    private static Texture Sheet()
    {
        Color8[] colors =
        [
            new(255, 90, 90), new(255, 170, 60), new(250, 240, 90), new(120, 240, 110),
            new(90, 220, 250), new(110, 140, 255), new(200, 120, 255), new(255, 140, 220),
        ];
        const int tile = 32;
        var t = new Texture(tile * 4, tile * 2, TextureFormat.Rgba32, "sheet");
        for (var i = 0; i < 8; i++)
        {
            var ox = i % 4 * tile;
            var oy = i / 4 * tile;
            for (var y = 0; y < tile; y++)
            {
                for (var x = 0; x < tile; x++)
                {
                    var dx = MathF.Abs(x - 15.5f) / 15.5f;
                    var dy = MathF.Abs(y - 15.5f) / 15.5f;
                    var star = (dx * dy) < 0.02f || (dx + dy) < 0.45f;
                    t.SetPixel(ox + x, oy + y, star && dx < 1f && dy < 1f ? colors[i] : new Color8(0, 0, 0, 0));
                }
            }
        }

        t.Upload();
        return t;
    }

    private static void Keep(string path)
    {
        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }
    }

    private sealed class FrameDriver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
