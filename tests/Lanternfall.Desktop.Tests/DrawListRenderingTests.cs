using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

public sealed class DrawListRenderingTests : DesktopFixture
{
    private static readonly Color8 Red = new(220, 30, 40, 255);
    private static readonly Color8 Green = new(30, 200, 60, 255);
    private static readonly Color8 Blue = new(40, 60, 230, 255);
    private static readonly Color8 Yellow = new(240, 220, 20, 255);
    private static readonly Color8 White = new(255, 255, 255, 255);

    [Fact]
    public void ImagesTexturesClipsHolesAndHiddenMaterialsDrawWhereTheDrawListSays()
    {
        var canvas = UI.Canvas().Placement;

        // A plain colour, and a textured image whose texel (0, 0) is the bottom-left corner.
        UI.Image(canvas, 0, 0, 100, 100, Red);
        var quadrants = UI.Quadrants(4, Red, Green, Blue, Yellow);
        UI.Image(canvas, 200, 0, 200, 200, Color.White, Sprite.Cut(quadrants));

        // A child twice the size of the mask it sits in is cut to the mask's rectangle.
        var mask = UI.Add<RectMask>(canvas, "Mask", 0, 300, 100, 100);
        UI.Image(mask.Placement, 0, 0, 200, 200, Green);

        // A hole-mask image: the mask is covered except for its bottom-left quarter.
        var hollow = new Texture(40, 40, TextureFormat.Alpha8, "hollow");
        hollow.Fill(new Color8(0, 0, 0, 255));
        hollow.FillBlock(new PixelRect(0, 0, 20, 20), new Color8(0, 0, 0, 0));
        hollow.Upload();
        var holeMaterial = new Material(Shader.Find(Shader.HoleMaskName)!);
        holeMaterial.SetTexture(Material.HollowTexProperty, hollow);
        UI.Image(canvas, 300, 300, 200, 200, Blue).Material = holeMaterial;

        // Drawn by nothing at all.
        UI.Image(canvas, 0, 600, 200, 200, Yellow).Material = new Material(Shader.Find(Shader.HiddenName)!);

        // Later visuals draw over earlier ones, translucent ones blended over what is below.
        UI.Image(canvas, 400, 600, 200, 200, Red);
        UI.Image(canvas, 500, 600, 200, 200, new Color(0f, 0f, 1f, 0.5f));

        var path = FileInData("scene.png");
        var host = new DesktopHost(Fast(3, path));
        host.Run();
        var image = ReadPng(path);
        var clear = host.Options.ClearColor;

        Assert.Equal(Red, PixelAt(image, 50, 50));
        Assert.Equal(clear, PixelAt(image, 150, 50));

        Assert.Equal(Blue, PixelAt(image, 250, 50));
        Assert.Equal(Yellow, PixelAt(image, 350, 50));
        Assert.Equal(Red, PixelAt(image, 250, 150));
        Assert.Equal(Green, PixelAt(image, 350, 150));

        Assert.Equal(Green, PixelAt(image, 50, 350));
        Assert.Equal(clear, PixelAt(image, 150, 350));
        Assert.Equal(clear, PixelAt(image, 50, 450));

        Assert.Equal(clear, PixelAt(image, 350, 450));
        Assert.Equal(Blue, PixelAt(image, 450, 450));
        Assert.Equal(Blue, PixelAt(image, 350, 350));
        Assert.Equal(Blue, PixelAt(image, 450, 350));

        Assert.Equal(clear, PixelAt(image, 100, 700));

        Assert.Equal(Red, PixelAt(image, 450, 700));
        var blend = PixelAt(image, 550, 700);
        Assert.InRange(blend.R, 100, 120);
        Assert.InRange(blend.B, 140, 155);
        Assert.Equal(255, blend.A);
    }

    // A frame of 2,000 quads or more goes to the rasteriser in two pieces (one more draw call than its batches
    // need); whichever way it goes, every quad lands where it belongs, in its own colour.
    [Theory]
    [InlineData(900, 2)]
    [InlineData(2500, 3)]
    public void ABigFrameDrawnInTwoPiecesShowsEveryQuad(int count, int drawCalls)
    {
        var canvas = UI.Canvas().Placement;
        Color8[] palette = [Red, Green, Blue];
        for (var i = 0; i < count; i++)
        {
            UI.Image(canvas, (i % 50) * 14, (i / 50) * 25, 10, 20, palette[i % 3]);
        }

        var path = FileInData("many.png");
        DesktopHost? host = null;
        var seen = -1;
        new SceneObject("driver").AttachComponent<FrameDriver>().OnFrame = frame =>
        {
            if (frame == 3)
            {
                seen = host!.Renderer!.StateChanges;
            }
        };
        host = new DesktopHost(Fast(4, path));
        host.Run();
        Assert.Equal(drawCalls, seen);

        var image = ReadPng(path);
        var wrong = 0;
        for (var i = 0; i < count; i++)
        {
            if (PixelAt(image, ((i % 50) * 14) + 5, ((i / 50) * 25) + 10) != palette[i % 3])
            {
                wrong++;
            }
        }

        Assert.Equal(0, wrong);
        Assert.Equal(host.Options.ClearColor, PixelAt(image, 12, 22));
    }

    [Fact]
    public void ChangedPixelsAreSentAgainAndADestroyedTextureFreesItsCopy()
    {
        var canvas = UI.Canvas().Placement;
        var texture = UI.Quadrants(64, Red, Red, Red, Red);
        UI.Image(canvas, 0, 0, 64, 64, Color.White, Sprite.Cut(texture));
        var second = new Texture(8, 8, TextureFormat.Rgba32, "second");
        DesktopHost? host = null;
        int uploadsBefore = 0, uploadsAfter = 0, cachedBefore = 0, cachedWithSecond = 0, cachedAfter = 0;
        new SceneObject("driver").AttachComponent<FrameDriver>().OnFrame = frame =>
        {
            var cache = host!.Renderer!.Textures;
            switch (frame)
            {
                case 3:
                    uploadsBefore = cache.UploadCount;
                    texture.FillBlock(new PixelRect(0, 32, 32, 32), Green);
                    texture.Upload();
                    break;
                case 5:
                    uploadsAfter = cache.UploadCount;
                    cachedBefore = cache.Count;
                    UI.Image(canvas, 100, 0, 8, 8, Color.White, Sprite.Cut(second));
                    break;
                case 7:
                    cachedWithSecond = cache.Count;
                    EngineObject.Destroy(second);
                    break;
                case 8:
                    // Read before this frame draws: the image now falls back to the white texture.
                    cachedAfter = cache.Count;
                    break;
            }
        };

        var path = FileInData("update.png");
        host = new DesktopHost(Fast(10, path));
        host.Run();

        // One partial upload for the change, none for the frames where nothing changed.
        Assert.Equal(uploadsBefore + 1, uploadsAfter);
        Assert.Equal(cachedBefore + 1, cachedWithSecond);
        Assert.Equal(cachedBefore, cachedAfter);
        Assert.Null(second.BackendHandle);

        // Texel rows 32 and up are the top half: its left quarter turned green, the rest stayed red.
        var shot = ReadPng(path);
        Assert.Equal(Green, PixelAt(shot, 10, 10));
        Assert.Equal(Red, PixelAt(shot, 50, 10));
        Assert.Equal(Red, PixelAt(shot, 10, 50));

        // The window closed: no GPU copy outlives it, and a next window uploads afresh.
        Assert.Null(texture.BackendHandle);
    }

    private sealed class FrameDriver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
