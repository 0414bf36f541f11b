/*
 * Checks the step from a text component's settings to the mesh it draws. Setting a property marks
 * the mesh as changed, UISystem.Rebuild or a frame lets the component fill its Shaper, and the
 * visible quads are then copied into Mesh in canvas units. Shaper keeps four vertices for every
 * character, while Mesh holds only quads that are drawn, so the tests compare the two counts.
 * MakeText builds the canvas and label that most tests start from, and sets the global screen size
 * as it does so.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.Text;

public sealed class TextComponentTests : EngineFixture
{
    /// <summary>
    /// The screen is a multiple of 720 by 1280, which CanvasFit turns into the text's pixel scale:
    /// a scale of 2 gives a screen of 1440 by 2560 and a PixelScale of 2. The size is in canvas
    /// units, and the font size is 24 until a test changes it.
    /// </summary>
    private static Engine.Text MakeText(float scale, string value, Vector2 size)
    {
        Screen.SetSize((int)(720 * scale), (int)(1280 * scale), true);
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        var go = SceneObject.CreateUI("label", canvas.Placement);
        ((UIRect)go.Placement).Extent = size;
        var text = go.AttachComponent<Engine.Text>();
        text.FontSize = 24;
        text.Value = value;
        return text;
    }

    [Fact]
    public void MeshHoldsTheVisibleGlyphQuadsInCanvasUnits()
    {
        var text = MakeText(2f, "ab c\nd", new Vector2(400f, 200f));
        UISystem.Rebuild();

        Assert.Equal(2f, text.PixelScale);
        var gen = text.Shaper;
        Assert.Equal(6 * 4, gen.VertexCount);

        // Four glyphs drawn; the space and the line break add nothing.
        Assert.Equal(16, text.Mesh.CurrentVertCount);
        // The shaper works in screen pixels and the mesh in canvas units, so positions are divided
        // by the pixel scale of 2.
        Assert.Equal(gen.Vertices[0].Position / 2f, text.Mesh.Vertices[0].Position);
        var batch = Assert.Single(UISystem.DrawList.Batches.ToArray());
        Assert.Same(text.FontForRendering.Atlas, batch.Texture);
    }

    [Fact]
    public void TextChangesRebuildAndTruncatedLinesAreNotDrawn()
    {
        var text = MakeText(1f, "one", new Vector2(400f, 30f));
        UISystem.Rebuild();
        Assert.Equal(12, text.Mesh.CurrentVertCount);

        text.Value = "one\ntwo\nthree";
        // The change is only noted here; the mesh is still the old one until the next rebuild.
        Assert.True(text.IsMeshChanged);
        UISystem.Rebuild();
        // One line fits in a height of 30, so "one" and its line break count as visible: 4
        // characters, of which 3 draw, giving 12 vertices.
        Assert.Equal(4, text.Shaper.CharacterCountVisible);
        Assert.Equal(12, text.Mesh.CurrentVertCount);

        text.HeightOverflow = HeightOverflowMode.Overflow;
        UISystem.Rebuild();
        // With overflow all three lines draw: 3 + 3 + 5 letters, and no quads for the two line
        // breaks.
        Assert.Equal(11 * 4, text.Mesh.CurrentVertCount);
    }

    [Fact]
    public void AtlasGrowthRebuildsEveryTextOfTheFont()
    {
        // A private font, so the growth is certain and other tests' glyphs do not matter.
        var font = Font.FromFile(Font.DebianFontPath);
        var first = MakeText(1f, "早", new Vector2(400f, 400f));
        first.Font = font;
        first.FontSize = 40;
        UISystem.Rebuild();
        var before = first.Mesh.Vertices[0].Uv0;
        // Compared as an area, so growth in either direction counts.
        var size = font.Atlas.Width * font.Atlas.Height;

        var many = new System.Text.StringBuilder();
        // The 400 characters run from U+4E00 to U+4F8F and do not include '早' (U+65E9), so the
        // font ends up with at least 401 glyphs.
        for (var c = 0x4E00; c < 0x4E00 + 400; c++)
        {
            many.Append((char)c);
        }

        var second = SceneObject.CreateUI("many", first.Placement.Parent).AttachComponent<Engine.Text>();
        second.Font = font;
        second.FontSize = 40;
        second.Value = many.ToString();
        UISystem.Rebuild();

        Assert.True(font.Atlas.Width * font.Atlas.Height > size, "the atlas grew");
        Assert.True(font.GlyphCount >= 401);
        var after = first.Mesh.Vertices[0].Uv0;
        // Texture coordinates are fractions of the atlas size, so the same texels get other
        // coordinates once the atlas is larger. A text not rebuilt would keep the old ones and
        // show the wrong part of the atlas.
        Assert.NotEqual(before, after);

        // The first text points at the same texels as before, in the larger atlas.
        var glyph = font.GetGlyph('早', 40, false);
        Assert.Equal(font.GetUv(glyph).X, first.Mesh.Vertices[0].Uv0.X, 5);
        EngineObject.DestroyAtOnce(font);
    }

    [Fact]
    public void PreferredSizeMeasuresWithoutTouchingTheMeshLayout()
    {
        var text = MakeText(1f, "hello hello hello", new Vector2(80f, 300f));
        text.Value = "hello hello hello";
        UISystem.Rebuild();
        var lines = text.Shaper.LineCount;
        Assert.True(lines > 1);
        // The natural width is that of the unwrapped text, so it exceeds the 80 units at which the
        // label wraps.
        Assert.True(text.NaturalWidth > 80f);
        Assert.True(text.NaturalHeight > 30f);
        // Measuring lays the text out without the wrap, so doing it in the component's own Shaper
        // would change the line count read here.
        Assert.Equal(lines, text.Shaper.LineCount);
    }

    [Fact]
    public void CopyKeepsTextSettings()
    {
        var text = MakeText(1f, "<b>x</b>", new Vector2(100f, 100f));
        text.Alignment = TextAlign.BottomRight;
        text.LineSpacing = 1.25f;
        // The tags in the value are kept as written either way; this setting decides how they are
        // read, so it has to be copied along with the text.
        text.ReadsTags = false;
        text.WidthOverflow = WidthOverflowMode.Overflow;
        text.Color = new Color(0.5f, 0.25f, 1f, 1f);
        var copy = EngineObject.Copy(text);
        Assert.Equal(text.Value, copy.Value);
        Assert.Equal(text.Alignment, copy.Alignment);
        Assert.Equal(text.LineSpacing, copy.LineSpacing);
        Assert.Equal(text.ReadsTags, copy.ReadsTags);
        Assert.Equal(text.WidthOverflow, copy.WidthOverflow);
        Assert.Equal(text.Color, copy.Color);
        Assert.Equal(text.FontSize, copy.FontSize);
    }

    [Fact]
    public void DerivedTextCanBuildItsOwnMeshFromTheGeneratorAndIsNotRebuiltWhenIdle()
    {
        Screen.SetSize(720, 1280, true);
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AttachComponent<Canvas>();
        var go = SceneObject.CreateUI("label", canvas.Placement);
        ((UIRect)go.Placement).Extent = new Vector2(400f, 100f);
        var text = go.AttachComponent<EveryOtherCharacter>();
        text.Value = "<b>abcd</b>";
        Frames(3);
        // Three frames pass but the mesh is built once, in the first of them: an unchanged text
        // costs no further builds.
        Assert.Equal(1, text.Builds);

        // Characters 3..6 are "abcd": the widget drew 'a' and 'c' from their own four vertices.
        Assert.Equal(8, text.Mesh.CurrentVertCount);
        Assert.Equal(text.Shaper.Vertices[3 * 4].Position, text.Mesh.Vertices[0].Position);
        Assert.Equal(text.Shaper.Vertices[5 * 4].Position, text.Mesh.Vertices[4].Position);
    }

    /// <summary>
    /// A text that replaces the standard mesh with its own choice of quads, and counts how often it
    /// is asked to.
    /// </summary>
    private sealed class EveryOtherCharacter : Engine.Text
    {
        public int Builds { get; private set; }

        protected override void BuildMesh(MeshBuilder vh)
        {
            Builds++;
            vh.Clear();
            var gen = Shaper;
            // An override that does not call the base method has to fill the Shaper itself before
            // it reads any vertices.
            gen.Populate(Value, GetShapeOptions(UIRect!.Rect.Size));
            Span<MeshVertex> quad = stackalloc MeshVertex[4];
            // Indexes count markup too, so "<b>" takes 0 to 2 and the letters start at 3; the step
            // of 2 picks 'a' at 3 and 'c' at 5.
            for (var c = 3; c < 7; c += 2)
            {
                gen.Vertices.Slice(c * 4, 4).CopyTo(quad);
                vh.AddUIVertexQuad(quad);
            }
        }

        protected internal override void CopyFrom(Component source, CopyContext context) => base.CopyFrom(source, context);
    }
}
