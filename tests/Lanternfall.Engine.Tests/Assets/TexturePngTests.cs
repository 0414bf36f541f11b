namespace Lanternfall.Engine.Tests.Assets;

public sealed class TexturePngTests
{
    /// <summary>A 2 × 2 PNG: red, green on the top row; blue, white below.</summary>
    internal static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8DwHwyBNBgAAEnICff5q7YNAAAAAElFTkSuQmCC");

    [Fact]
    public void Png_rows_are_stored_bottom_row_first()
    {
        var t = Texture2D.FromEncoded(TinyPng, "tiny");
        Assert.Equal(2, t.Width);
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), t.GetPixel(1, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), t.GetPixel(1, 0));
    }

    [Fact]
    public void Broken_image_names_itself_in_the_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromEncoded("not a png"u8, "bad.png"));
        Assert.Contains("bad.png", e.Message);
    }

    [Fact]
    public void Writes_collect_into_one_dirty_region_until_uploaded()
    {
        var t = new Texture2D(64, 32, TextureFormat.Alpha8);
        t.MarkUploaded();
        var v = t.Version;
        t.SetPixel(3, 4, new Color32(0, 0, 0, 9));
        t.FillBlock(new PixelRect(10, 10, 5, 5), new Color32(0, 0, 0, 0));
        Assert.False(t.HasPendingUpload); // not until Apply
        t.Apply();
        Assert.Equal(new PixelRect(3, 4, 12, 11), t.DirtyRegion);
        Assert.True(t.Version > v);
        Assert.Equal(9, t.Pixels[(4 * 64) + 3]);
        t.MarkUploaded();
        Assert.False(t.HasPendingUpload);

        t.Resize(128, 32);
        Assert.Equal(9, t.Pixels[(4 * 128) + 3]);
        Assert.Equal(new PixelRect(0, 0, 128, 32), t.DirtyRegion);
    }

    [Fact]
    public void Hole_mask_example_covers_everything_but_the_hole()
    {
        // A 400 × 300 mask with hole (0, 0, 100, 50) around the centre, as an image widget builds it.
        var t = new Texture2D(400, 300, TextureFormat.Alpha8);
        t.Fill(new Color32(0, 0, 0, 255));
        t.FillBlock(new PixelRect(150, 125, 100, 50), new Color32(0, 0, 0, 0));
        t.Apply();
        Assert.Equal(255, t.GetPixel(149, 150).A);
        Assert.Equal(0, t.GetPixel(150, 125).A);
        Assert.Equal(0, t.GetPixel(249, 174).A);
        Assert.Equal(255, t.GetPixel(250, 174).A);
        Assert.Equal(255, t.GetPixel(200, 175).A);
    }
}
