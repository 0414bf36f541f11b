/*
 * Pins down how Texture stores and tracks pixels: row 0 is the bottom row, whatever order the
 * image file uses, and writes gather into one rectangle that waits for the upload. Two tests
 * decode small embedded images, one a broken image, and two write pixels directly and work out the
 * expected region or edge by hand. TinyPng also serves the sprite tests as their image.
 */
namespace Lanternfall.Engine.Tests.Assets;

public sealed class TexturePngTests
{
    /// <summary>A 2 × 2 PNG: red, green on the top row; blue, white below.</summary>
    internal static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8DwHwyBNBgAAEnICff5q7YNAAAAAElFTkSuQmCC");

    [Fact]
    public void PngRowsAreStoredBottomRowFirst()
    {
        var t = Texture.FromEncoded(TinyPng, "tiny");
        Assert.Equal(2, t.Width);
        // The first row of the file lands at y = 1, the top of a texture 2 high, so red at the top
        // left is read at (0, 1).
        Assert.Equal(new Color8(255, 0, 0, 255), t.GetPixel(0, 1));
        Assert.Equal(new Color8(0, 255, 0, 255), t.GetPixel(1, 1));
        Assert.Equal(new Color8(0, 0, 255, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color8(255, 255, 255, 255), t.GetPixel(1, 0));
    }

    /// <summary>A 16 × 8 JPG: the top four rows red, the bottom four blue.</summary>
    private static readonly byte[] TinyJpg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIABADAREAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD80f8Ahqr/AKkP/wAqn/2qv6o/4pl/9VX/AOWP/wB+H9qf8VDP+qZ/8vf/AL0D/hqr/qQ//Kp/9qo/4pl/9VX/AOWP/wB+B/xUM/6pn/y9/wDvQ//Z");

    [Fact]
    public void JpgDecodesWithRowsBottomFirst()
    {
        var t = Texture.FromEncoded(TinyJpg, "tiny.jpg");
        Assert.Equal((16, 8, TextureFormat.Rgba32), (t.Width, t.Height, t.Format));

        // Lossy: near red at the top, near blue at the bottom, opaque everywhere.
        var top = t.GetPixel(8, 7);
        var bottom = t.GetPixel(8, 0);
        Assert.True(top.R > 230 && top.B < 30, $"top is {top}");
        Assert.True(bottom.B > 230 && bottom.R < 30, $"bottom is {bottom}");
        Assert.Equal(255, top.A);
    }

    [Fact]
    public void BrokenImageNamesItselfInTheError()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromEncoded("not a png"u8, "bad.png"));
        Assert.Contains("bad.png", e.Message);
    }

    [Fact]
    public void WritesCollectIntoOneDirtyRegionUntilUploaded()
    {
        var t = new Texture(64, 32, TextureFormat.Alpha8);
        // Starts from a texture with nothing pending, so the region checked below comes from the
        // two writes alone.
        t.MarkUploaded();
        var v = t.Version;
        t.SetPixel(3, 4, new Color8(0, 0, 0, 9));
        t.FillBlock(new PixelRect(10, 10, 5, 5), new Color8(0, 0, 0, 0));
        Assert.False(t.HasPendingUpload); // not until Apply
        t.Upload();
        // The smallest rectangle around both writes: the pixel (3, 4) and the block from (10, 10)
        // up to 15 on both axes give x 3 to 15 and y 4 to 15, so 12 × 11.
        Assert.Equal(new PixelRect(3, 4, 12, 11), t.DirtyRegion);
        Assert.True(t.Version > v);
        // Alpha8 keeps one byte per pixel, so pixel (3, 4) is at 4 * 64 + 3 = 259.
        Assert.Equal(9, t.Pixels[(4 * 64) + 3]);
        t.MarkUploaded();
        Assert.False(t.HasPendingUpload);

        t.Resize(128, 32);
        // Resizing keeps the pixel at its coordinates, not at its index: with rows of 128 it moves
        // to 4 * 128 + 3 = 515. The whole texture then has to be uploaded again.
        Assert.Equal(9, t.Pixels[(4 * 128) + 3]);
        Assert.Equal(new PixelRect(0, 0, 128, 32), t.DirtyRegion);
    }

    [Fact]
    public void HoleMaskExampleCoversEverythingButTheHole()
    {
        // A 400 × 300 mask with hole (0, 0, 100, 50) around the centre, as an image widget builds it.
        var t = new Texture(400, 300, TextureFormat.Alpha8);
        t.Fill(new Color8(0, 0, 0, 255));
        // Centred: (400 - 100) / 2 = 150 and (300 - 50) / 2 = 125, so the hole covers x 150 to 249
        // and y 125 to 174.
        t.FillBlock(new PixelRect(150, 125, 100, 50), new Color8(0, 0, 0, 0));
        t.Upload();
        // The five points lie on both sides of the hole's edges: 149 and 250 are just outside in x
        // and 175 just above, while (150, 125) and (249, 174) are its first and last pixels.
        Assert.Equal(255, t.GetPixel(149, 150).A);
        Assert.Equal(0, t.GetPixel(150, 125).A);
        Assert.Equal(0, t.GetPixel(249, 174).A);
        Assert.Equal(255, t.GetPixel(250, 174).A);
        Assert.Equal(255, t.GetPixel(200, 175).A);
    }
}
