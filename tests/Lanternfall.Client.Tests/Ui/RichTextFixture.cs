/*
 * Gives each rich text test its own engine, screen and canvas, and takes them down again. The
 * constructor starts the engine on a temporary data directory before it creates any scene object;
 * Dispose shuts the engine down and then deletes the directory. Tests create widgets with Widget
 * and compare parsed spans as the strings from Describe.
 */
using System.Globalization;
using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>A fresh engine per test and rich text widgets on a canvas at scale 1, with spans written as short texts.</summary>
public abstract class RichTextFixture : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-richtext-").FullName;

    protected RichTextFixture()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        // The size at which CanvasFit's default design size gives scale 1, so mesh units equal the
        // shaper's pixels.
        Screen.SetSize(720, 1280, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        Canvas = canvas.Placement;
    }

    protected Placement Canvas { get; }

    protected UIRichText Widget(string text, float width = 600f, float height = 400f, int fontSize = 24)
    {
        var go = SceneObject.CreateUI("Rich", Canvas);
        ((UIRect)go.Placement).Extent = new Vector2(width, height);
        var rt = go.AttachComponent<UIRichText>();
        rt.FontSize = fontSize;
        rt.Value = text;
        return rt;
    }

    /// <summary>A span as "Kind ia-ib dN" followed by the values its kind carries.</summary>
    protected static string Describe(UIRichText.Effect e)
    {
        // Each span starts with its tag, its two index bounds and its nesting depth; numbers that
        // could carry a decimal separator are formatted with the invariant culture.
        var head = $"{e.tag} {e.ia}-{e.ib} d{e.deep}";
        return e.tag switch
        {
            UIRichText.Tags.Image => FormattableString.Invariant($"{head} {e.w}x{e.h} [{string.Join(",", e.args ?? [])}]"),
            UIRichText.Tags.Outline => FormattableString.Invariant($"{head} size {e.size} precision {e.precision} {Hex(e.color)}"),
            UIRichText.Tags.Gradient => $"{head} {Hex(e.color)} {Hex(e.color2)}",
            UIRichText.Tags.Underline or UIRichText.Tags.Strickout => $"{head} {Hex(e.color)}",
            _ => head,
        };
    }

    protected static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}{B(c.A):x2}");

    /// <summary>
    /// Rounds to the nearest step, so 0.5 gives 128, whereas vertex colours are cut down to 127.
    /// Values are not clamped: a channel above 1 prints more than two digits.
    /// </summary>
    private static int B(float v) => (int)MathF.Round(v * 255f);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        // The engine must stop before its directory goes. A failed delete is ignored, so a file
        // still in use does not fail the test.
        EngineLoop.Shutdown();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
