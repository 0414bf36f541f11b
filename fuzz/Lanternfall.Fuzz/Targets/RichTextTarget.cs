/*
 * Lays out arbitrary text in a rich text component on a canvas made for the run, then rebuilds the
 * UI and ticks one frame. The canvas is destroyed even when a check throws, so it does not stay
 * behind for the next run.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>The rich text parser and layout (<c>UIRichText</c>) on any text, in a box, size and character limit the first bytes choose.</summary>
internal sealed class RichTextTarget : FuzzTarget
{
    public override string Name => "richtext";

    public override void Start() => TextFixture.Start(Name);

    public override void Run(byte[] input)
    {
        var canvas = TextFixture.Canvas();
        try
        {
            var at = input.Length > 0 ? input[0] : (byte)0;
            // Low and high halves of the byte give the two dimensions, each 20 to 620: 33 gives 60
            // and 100.
            var text = TextFixture.Place(canvas, 20 + (at % 16 * 40), 20 + (at / 16 * 40)).AttachComponent<UIRichText>();
            text.FontSize = input.Length > 1 ? 1 + (input[1] % 96) : 24;
            text.Value = TextFixture.Text(input, 3);
            // Bytes of 128 and up leave the component's own limit in place.
            if (input.Length > 2 && input[2] < 128)
            {
                text.visibleCharacterLimit = input[2];
            }

            var parsed = text.doLayout();
            Expect(parsed.Length <= text.Value.Length + 16, $"the parsed text ({parsed.Length}) is longer than the text ({text.Value.Length})");
            UISystem.Rebuild();
            EngineLoop.Tick(1f / 60f);
        }
        finally
        {
            EngineObject.DestroyAtOnce(canvas);
        }
    }
}
