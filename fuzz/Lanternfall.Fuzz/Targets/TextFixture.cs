using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>An engine with the default font and a canvas, for the targets that lay out texts and documents.</summary>
internal static class TextFixture
{
    /// <summary>
    /// Texts longer than this are cut: tag reading is still quadratic in the count of '&lt;' (fixed on its own), and
    /// long inputs would only find that again.
    /// </summary>
    public const int MaxTextLength = 4096;

    public static void Start(string name)
    {
        var folder = Directory.CreateTempSubdirectory("lf-fuzz-" + name + "-").FullName;
        EngineLoop.Initialize(new EngineOptions { UserDataPath = folder, FallbackFontPath = Font.DebianFontPath });
        _ = Font.Default;
    }

    /// <summary>A fresh canvas; destroy it after the run.</summary>
    public static SceneObject Canvas()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        return canvas;
    }

    /// <summary>A UI object of the given size at the canvas's centre.</summary>
    public static SceneObject Place(SceneObject canvas, float width, float height)
    {
        var go = SceneObject.CreateUI("Text", canvas.Placement);
        ((UIRect)go.Placement).Extent = new Vector2(width, height);
        return go;
    }

    /// <summary>The text of an input: its first bytes choose the settings, the rest (UTF-8, cut) is the text.</summary>
    public static string Text(byte[] input, int skip) =>
        input.Length <= skip ? string.Empty : System.Text.Encoding.UTF8.GetString(input, skip, Math.Min(input.Length - skip, MaxTextLength));
}
