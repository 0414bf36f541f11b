/*
 * Builds nine rich text blocks on a canvas, runs a real desktop window for a few frames and
 * compares its screenshot, channel by channel, with a stored picture. The image children inside
 * the text appear only after layout, so a component ticking each frame gives them their pictures
 * while the host runs. The shared list of texts links the two: building fills it, the per-frame
 * callback walks it. Everything must be set up before the host's Run, and the screenshot can be
 * read only after it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// A panel of rich text showing every effect (outline, gradient, underline, strike-out, animated image spans,
/// Chinese and Latin text, several lines and sizes) drawn in a window and compared with the picture checked in
/// beside this file. LANTERNFALL_WRITE_REFERENCE=1 writes the reference afresh.
/// </summary>
public sealed class RichTextPanelTests : DesktopFixture
{
    private const string ReferenceName = "rich-text-panel.png";

    // Mean absolute difference per channel, out of 255: room for another driver's rounding, not for a
    // missing bar or a misplaced outline.
    private const double Tolerance = 1.5;

    [Fact]
    public void TheRichTextPanelLooksLikeItsReferencePicture()
    {
        var texts = Build();
        var coin = Frames(new Color8(250, 200, 40, 255), new Color8(200, 120, 20, 255));
        var gem = Frames(new Color8(80, 200, 255, 255), new Color8(40, 90, 220, 255));
        var filled = 0;
        new SceneObject("driver").AttachComponent<FrameDriver>().OnFrame = _ =>
        {
            // A script fills the image children once the first layout has made them.
            foreach (var t in texts)
            {
                for (var k = 0; k < t.Placement.ChildTotal; k++)
                {
                    var child = t.Placement.ChildAt(k).SceneObject;
                    // The callback runs every frame, so a child that already has an Image is
                    // skipped. Without that, the counter would pass four and the animation would
                    // be set up again each frame.
                    if (child.Name != "rictTextImage" || child.FindComponent<Image>() is not null)
                    {
                        continue;
                    }

                    child.AttachComponent<Image>().TakesPointer = false;
                    var animator = child.FindComponent<UISprite>()!;
                    // At 0.5 frames a second each picture lasts 2 seconds, so the second covers 2
                    // to 4 and a time of 3 leaves a second's margin on both sides.
                    animator.fps = 0.5f;
                    // Even counts get the coin and odd ones the gem, matching the markup's order
                    // of coin, gem, coin, gem over the two texts with images.
                    animator.setSprites(filled++ % 2 == 0 ? coin : gem);

                    // Half-way through the second frame, so the picture does not depend on how long frames take.
                    animator.time = 3f;
                }
            }
        };

        var shot = FileInData(ReferenceName);
        // The panel with its margins spans 720 x 1280 (16 + 688 + 16 by 16 + 1248 + 16); this
        // window has the same shape at three quarters of the size.
        new DesktopHost(Fast(6, shot) with { WindowWidth = 540, WindowHeight = 960 }).Run();
        // Checked before the reference can be written, so a picture with unfilled image spans is
        // never recorded. Adding or removing an image tag in the markup changes this number.
        Assert.Equal(4, filled);

        if (Environment.GetEnvironmentVariable("LANTERNFALL_WRITE_REFERENCE") == "1")
        {
            File.Copy(shot, SourceReferencePath(), overwrite: true);
            return;
        }

        var referencePath = Path.Combine(AppContext.BaseDirectory, "Reference", ReferenceName);
        Assert.True(File.Exists(referencePath), $"The reference picture {referencePath} is missing; make it with LANTERNFALL_WRITE_REFERENCE=1.");
        var expected = ReadPng(referencePath);
        var actual = ReadPng(shot);
        // The loop below indexes both pictures by the expected length, so the sizes must agree
        // first.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var sums = new double[4];
        for (var i = 0; i < expected.Data.Length; i++)
        {
            // Four bytes make a pixel, so the index modulo 4 picks the channel: byte 6 adds to
            // blue.
            sums[i % 4] += Math.Abs(expected.Data[i] - actual.Data[i]);
        }

        var keep = Path.Combine(Path.GetTempPath(), "lanternfall-rich-text-panel-actual.png");
        for (var c = 0; c < 4; c++)
        {
            var mean = sums[c] / (expected.Width * expected.Height);
            if (mean > Tolerance)
            {
                // Copied before the assertion throws, so the path in its message exists.
                File.Copy(shot, keep, overwrite: true);
            }

            Assert.True(mean <= Tolerance, $"Channel {"RGBA"[c]} differs by {mean:F2} on average (at most {Tolerance} allowed); the picture drawn is kept at {keep}.");
        }
    }

    private static List<UIRichText> Build()
    {
        var canvasGo = UI.Canvas();
        canvasGo.AttachComponent<CanvasFit>();
        var canvas = canvasGo.Placement;
        UI.Image(canvas, 16, 16, 688, 1248, new Color(0.16f, 0.18f, 0.26f));
        var texts = new List<UIRichText>();

        // Each block spans x 40 to 680, inside the panel's 16 to 704. The heights passed below
        // leave 20 units between neighbours, as in 40 + 90 = 130 before 150.
        void Add(float y, float height, int size, string markup, TextAlign anchor = TextAlign.TopLeft)
        {
            var rt = UI.Add<UIRichText>(canvas, "Rich", 40, y, 640, height);
            rt.FontSize = size;
            rt.Alignment = anchor;
            rt.Color = new Color(0.95f, 0.95f, 0.95f);
            rt.Value = markup;
            texts.Add(rt);
        }

        Add(40, 90, 60, "<outline=3,2,#301000><gradient=#fff0a0,#ff6020>灯火 Lanternfall</gradient></outline>", TextAlign.Middle);
        Add(150, 130, 30, "Plain words, <underline=#40c0ff>an underline that runs on across the line break</underline> and <strickout=#ff5050>struck-out</strickout> ones.");
        Add(300, 120, 36, "<underline=#ffd040>春眠不觉晓</underline>，<outline=2,1,#a02000>处处闻啼鸟</outline>。\n<gradient=#a0ffa0,#208040>夜来风雨声</gradient>，<strickout=#ff6060>花落知多少</strickout>。");
        Add(440, 70, 34, "Coins <image=56,56,coin,coin2></image> x 5, gems <image=44,44,gem,gem2></image> x 2");
        Add(530, 80, 30, "<size=20>small</size> <size=30>medium</size> <size=46>large</size> <underline=#ffffff>under all <size=46>sizes</size></underline>");
        Add(630, 120, 32, "<outline=2,0,#2040a0><underline=#ffe060>Outlined and underlined</underline></outline>, <color=#ff9090>red <b>bold</b></color> and <i>italic</i>.");
        Add(770, 150, 30, "<gradient=#ffffff,#6080ff><strickout=#ffd000>A struck-out gradient that wraps over two lines of text</strickout></gradient>");
        Add(940, 120, 34, "按钮 <image=48,48,coin></image> 金币 <underline=#ff8000><outline=1,1,#000000>领取奖励</outline></underline> <image=40,40,gem></image>");
        Add(1080, 140, 28, "<click>Click spans</click> and <shadow>shadow spans</shadow> draw as plain text; [<b>x</b>] and <size=40>汉字</size> mixed.");
        return texts;
    }

    /// <summary>Two frames of a 32 x 32 picture: a coloured disc on a clear ground, lighter and darker.</summary>
    private static Sprite[] Frames(Color8 light, Color8 dark)
    {
        Sprite Frame(Color8 fill, string name)
        {
            var t = new Texture(32, 32, TextureFormat.Rgba32, name);
            for (var y = 0; y < 32; y++)
            {
                for (var x = 0; x < 32; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16f, 16f));
                    // Distance is taken from the pixel's centre: under 9 is the fill, 9 up to 14 a
                    // white ring, beyond that clear. Pixel (27, 16) lies about 11.5 away, so it is
                    // white.
                    t.SetPixel(x, y, d < 14f ? (d < 9f ? fill : new Color8(255, 255, 255, 255)) : new Color8(0, 0, 0, 0));
                }
            }

            t.Upload();
            return Sprite.Cut(t);
        }

        // The order matters: the time set on the animator selects the second, darker picture.
        return [Frame(light, "light"), Frame(dark, "dark")];
    }

    /// <summary>
    /// The compiler supplies this source file's path when the argument is omitted, so a new
    /// reference lands in the source tree, while the comparison reads the copy under the program's
    /// base directory.
    /// </summary>
    private static string SourceReferencePath([CallerFilePath] string thisFile = "")
        => Path.Combine(Path.GetDirectoryName(thisFile)!, "Reference", ReferenceName);

    private sealed class FrameDriver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
