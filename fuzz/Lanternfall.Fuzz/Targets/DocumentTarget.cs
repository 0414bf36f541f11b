using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// Scene and panel documents: read from JSON, made under a canvas with every component the client registers,
/// drawn and run for a few frames, and written back. A document that cannot be made is refused with an error
/// that names it; nothing else may escape.
/// </summary>
internal sealed class DocumentTarget : FuzzTarget
{
    public override string Name => "documents";

    public override void Start()
    {
        TextFixture.Start(Name);
        WidgetComponents.Register();
        EffectComponents.Register();
    }

    public override void Run(byte[] input)
    {
        var canvas = TextFixture.Canvas();
        try
        {
            var document = DocumentJson.Parse(System.Text.Encoding.UTF8.GetString(input), "fuzz");
            // A panel has one root; a scene document any number, made as a scene's objects are.
            var made = document.Objects.Count == 1
                ? [DocumentLoader.LoadPanel(document, canvas.Placement)]
                : DocumentLoader.Copy(document, canvas.Placement).ToArray();
            UISystem.Rebuild();
            for (var i = 0; i < 3; i++)
            {
                EngineLoop.Tick(1f / 60f);
            }

            _ = DocumentJson.Serialize(DocumentWriter.Save("fuzz", made));
        }
        catch (InvalidDataException e)
        {
            // Named by the name the document gives itself, else by the name it was loaded under.
            Expect(e.Message.StartsWith("Document '", StringComparison.Ordinal), "a refusal that does not name the document: " + e.Message);
        }
        finally
        {
            EngineObject.DestroyAtOnce(canvas);
        }
    }
}
