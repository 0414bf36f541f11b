using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>The plain text's markup reader and layout (a <c>Text</c> with tags read) on any text, in a box and size the first bytes choose.</summary>
internal sealed class MarkupTarget : FuzzTarget
{
    public override string Name => "markup";

    public override void Start() => TextFixture.Start(Name);

    public override void Run(byte[] input)
    {
        var canvas = TextFixture.Canvas();
        try
        {
            var at = input.Length > 0 ? input[0] : (byte)0;
            var text = TextFixture.Place(canvas, 20 + (at % 16 * 40), 20 + (at / 16 * 40)).AttachComponent<Text>();
            text.ReadsTags = true;
            text.FontSize = input.Length > 1 ? 1 + (input[1] % 96) : 24;
            text.Value = TextFixture.Text(input, 2);
            UISystem.Rebuild();
        }
        finally
        {
            EngineObject.DestroyAtOnce(canvas);
        }
    }
}
