using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// A panel that uses every kind of drawing the backend does: a plain and a textured image, sliced frames,
/// Latin and Chinese text with tags, a rectangle mask, a hole-cut overlay, a hidden material and a faded
/// group. Everything is made in code, so the picture depends only on the engine and the backend.
/// </summary>
internal static class TestPanel
{
    public static void Build()
    {
        var canvasGo = UI.Canvas();
        canvasGo.AttachComponent<CanvasFit>();
        var canvas = canvasGo.Placement;
        var frame = FrameSprite();
        var gradient = Sprite.Cut(Gradient(64));

        var background = UI.Image(canvas, 16, 16, 688, 1248, Color.White, frame);
        background.Type = ImageType.Sliced;

        var title = UI.Add<Text>(canvas, "Title", 16, 40, 688, 60);
        title.Value = "Lanternfall 灯火测试面板";
        title.FontSize = 40;
        title.Alignment = TextAlign.Middle;
        title.Color = new Color(1f, 0.92f, 0.7f);

        UI.Image(canvas, 48, 130, 200, 200, Color.White, gradient);
        UI.Image(canvas, 268, 130, 60, 200, new Color(0.9f, 0.3f, 0.2f));

        var button = UI.Image(canvas, 360, 150, 320, 90, new Color(0.6f, 0.85f, 1f), frame);
        button.Type = ImageType.Sliced;
        var label = UI.Add<Text>(button.Placement, "Label", 0, 0, 320, 90);
        label.Value = "开始游戏 Start";
        label.FontSize = 34;
        label.Alignment = TextAlign.Middle;

        var hollowFrame = UI.Image(canvas, 360, 260, 320, 70, new Color(1f, 0.8f, 0.3f), frame);
        hollowFrame.Type = ImageType.Sliced;
        hollowFrame.FillMiddle = false;

        var latin = UI.Add<Text>(canvas, "Latin", 48, 360, 624, 120);
        latin.Value = "The quick brown fox jumps over the lazy dog. <color=#ffd040>Colour</color>, <b>bold</b>, <i>italic</i> and <size=36>size</size> tags; 0123456789.";
        latin.FontSize = 26;
        latin.Color = new Color(0.95f, 0.95f, 0.95f);

        var chinese = UI.Add<Text>(canvas, "Chinese", 48, 500, 624, 110);
        chinese.Value = "春眠不觉晓，处处闻啼鸟。夜来风雨声，花落知多少。";
        chinese.FontSize = 32;
        chinese.Color = new Color(0.7f, 1f, 0.75f);

        // A mask showing a window onto a larger picture and a line of text that runs past it.
        var mask = UI.Add<RectMask>(canvas, "Mask", 48, 640, 300, 160);
        UI.Image(mask.Placement, -60, -40, 420, 260, Color.White, gradient);
        var clipped = UI.Add<Text>(mask.Placement, "Clipped", 10, 110, 600, 50);
        clipped.Value = "遮罩 clips this line of text at its edge";
        clipped.FontSize = 30;
        clipped.WidthOverflow = WidthOverflowMode.Overflow;

        // A faded group: both children at 40 %.
        var group = UI.Add<UIGroup>(canvas, "Group", 380, 640, 292, 160);
        group.Alpha = 0.4f;
        UI.Image(group.Placement, 0, 0, 292, 160, new Color(0.2f, 0.9f, 0.9f));
        var faded = UI.Add<Text>(group.Placement, "Faded", 0, 0, 292, 160);
        faded.Value = "半透明 40%";
        faded.FontSize = 36;
        faded.Alignment = TextAlign.Middle;
        faded.Color = Color.Black;

        // Stripes under a dark overlay with two holes cut in it.
        var stripes = Sprite.Cut(Stripes(64));
        UI.Image(canvas, 48, 840, 624, 300, Color.White, stripes);
        var overlay = UI.Image(canvas, 48, 840, 624, 300, new Color(0f, 0f, 0f, 0.8f));
        overlay.Material = HoleMaterial(624, 300, [new(-150, 30, 200, 140), new(180, -40, 160, 120)]);

        // Hidden: must leave no mark over the stripes.
        UI.Image(canvas, 300, 860, 100, 100, new Color(1f, 0f, 1f)).Material = new Material(Shader.Find(Shader.HiddenName)!);

        var footer = UI.Add<Text>(canvas, "Footer", 16, 1160, 688, 80);
        footer.Value = "镂空 hole mask · 九宫格 sliced · 裁剪 mask";
        footer.FontSize = 28;
        footer.Alignment = TextAlign.Middle;
        footer.Color = new Color(0.85f, 0.85f, 1f);
    }

    /// <summary>A 32 x 32 frame with an 8-texel border: light rim, dark inside.</summary>
    private static Sprite FrameSprite()
    {
        var t = new Texture(32, 32, TextureFormat.Rgba32, "frame");
        t.Fill(new Color8(200, 170, 90, 255));
        t.FillBlock(new PixelRect(3, 3, 26, 26), new Color8(120, 90, 40, 255));
        t.FillBlock(new PixelRect(8, 8, 16, 16), new Color8(30, 36, 60, 255));
        t.Upload();
        return Sprite.Cut(t, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
    }

    private static Texture Gradient(int size)
    {
        var t = new Texture(size, size, TextureFormat.Rgba32, "gradient");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.SetPixel(x, y, new Color8((byte)(x * 255 / (size - 1)), (byte)(y * 255 / (size - 1)), 160, 255));
            }
        }

        t.Upload();
        return t;
    }

    private static Texture Stripes(int size)
    {
        var t = new Texture(size, size, TextureFormat.Rgba32, "stripes") { FilterMode = FilterMode.Point };
        for (var x = 0; x < size; x++)
        {
            var c = (x / 8 % 3) switch
            {
                0 => new Color8(230, 80, 60, 255),
                1 => new Color8(250, 220, 90, 255),
                _ => new Color8(70, 150, 240, 255),
            };
            t.FillBlock(new PixelRect(x, 0, 1, size), c);
        }

        t.Upload();
        return t;
    }

    /// <summary>
    /// The hole mask the hollow image widget builds: alpha 1 (covered) everywhere, 0 inside each hole; holes
    /// are (centre x, centre y, width, height) from the image's centre, y up; texel (0, 0) is bottom-left.
    /// </summary>
    private static Material HoleMaterial(int width, int height, Vector4[] holes)
    {
        var mask = new Texture(width, height, TextureFormat.Alpha8, "hollow") { FilterMode = FilterMode.Point };
        mask.Fill(new Color8(0, 0, 0, 255));
        foreach (var h in holes)
        {
            var x0 = (int)(h.X - (h.Z / 2) + (width / 2));
            var y0 = (int)(h.Y - (h.W / 2) + (height / 2));
            mask.FillBlock(new PixelRect(x0, y0, (int)h.Z, (int)h.W), new Color8(0, 0, 0, 0));
        }

        mask.Upload();
        var material = new Material(Shader.Find(Shader.HoleMaskName)!);
        material.SetTexture(Material.HollowTexProperty, mask);
        return material;
    }
}
