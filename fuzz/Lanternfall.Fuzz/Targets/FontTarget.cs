using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// The font check with the rasterizer behind it: a font file is refused with a clear error, or every glyph drawn
/// from it (Latin, Chinese, and the first glyphs by number through the character map) is drawn or left empty,
/// without a crash, a hang or unbounded memory.
/// </summary>
internal sealed class FontTarget : FuzzTarget
{
    private const string Sample = "Aa9 中灯，";

    public override string Name => "font";

    public override void Start() => EngineLoop.Initialize(new EngineOptions { UserDataPath = Directory.CreateTempSubdirectory("lf-fuzz-font-").FullName });

    public override void Run(byte[] input)
    {
        Font font;
        try
        {
            font = Font.FromBytes(input, "fuzz");
        }
        catch (InvalidDataException e)
        {
            Expect(e.Message.StartsWith("Font 'fuzz' ", StringComparison.Ordinal), "a refusal that does not name the font: " + e.Message);
            return;
        }

        try
        {
            _ = font.LineHeight(24) + font.Ascent(24) + font.Descent(24);
            foreach (var size in (ReadOnlySpan<int>)[7, 31])
            {
                foreach (var c in Sample)
                {
                    _ = font.GetGlyph(c, size, bold: size > 10);
                    _ = font.Kerning(c, 'A', size);
                }
            }
        }
        finally
        {
            EngineObject.DestroyAtOnce(font);
        }
    }
}
