/*
 * Builds the exit question from scene objects in code and reports the player's choice through two
 * callbacks. Open assembles the dimmed screen, the box, the text and both buttons under one root,
 * then wires each button to close the prompt and run its callback. The root is the only state
 * behind IsOpen and Close, so destroying it ends the whole prompt.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The confirmation a channel SDK shows when the game asks to exit: a question over a dimmed screen, with a
/// button to quit and one to stay. It sits on its own canvas above every other.
/// </summary>
public sealed class DesktopExitPrompt
{
    public const string ObjectName = "DesktopExitPrompt";
    public const string Question = "Quit the game?";

    private readonly SceneObject root;

    private DesktopExitPrompt(SceneObject root, Button quit, Button stay)
    {
        this.root = root;
        QuitButton = quit;
        StayButton = stay;
    }

    public Button QuitButton { get; }

    public Button StayButton { get; }

    /// <summary>
    /// A root whose destruction is pending already counts as closed, so an exit request arriving
    /// then opens a new prompt instead of closing the old one again.
    /// </summary>
    public bool IsOpen => !EngineObject.IsNull(root) && !root.IsDestroyPending;

    public static DesktopExitPrompt Open(Action quit, Action stay)
    {
        ArgumentNullException.ThrowIfNull(quit);
        ArgumentNullException.ThrowIfNull(stay);
        InputRouter.EnsureCurrent();
        var root = SceneObject.CreateUI(ObjectName);
        root.AttachComponent<Canvas>().DrawOrder = short.MaxValue;
        root.AttachComponent<CanvasFit>().HeightWeight = 0f;

        // The dimmed screen also takes the touches meant for the game below.
        var dim = Place(SceneObject.CreateUI("Dim", root.Placement), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        dim.AttachComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        var box = Place(SceneObject.CreateUI("Box", root.Placement), new Vector2(0.5f), new Vector2(0.5f), new Vector2(560f, 300f), Vector2.Zero);
        box.AttachComponent<Image>().Color = new Color(0.13f, 0.17f, 0.26f, 1f);

        // Anchors from (0, 0.5) to (1, 1) with no extra size give the text the upper half of the
        // box, leaving the lower half to the buttons.
        var question = Place(SceneObject.CreateUI("Question", box.Placement), new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = question.AttachComponent<Text>();
        text.Value = Question;
        text.FontSize = 40;
        text.Alignment = TextAlign.Middle;
        text.Color = new Color(0.96f, 0.93f, 0.85f, 1f);
        text.TakesPointer = false;

        // Centres 260 apart and widths of 220 leave a gap of 40 between the buttons.
        var quitButton = ControlKit.CreateButton(box.Placement, "Quit", "Quit", 220f, 80f);
        ((UIRect)quitButton.Placement).AnchorOffset = new Vector2(-130f, -70f);
        var stayButton = ControlKit.CreateButton(box.Placement, "Cancel", "Cancel", 220f, 80f);
        ((UIRect)stayButton.Placement).AnchorOffset = new Vector2(130f, -70f);

        var prompt = new DesktopExitPrompt(root, quitButton, stayButton);
        // Closing comes first, so IsOpen is already false when the callback runs.
        quitButton.OnClick.Listen(() =>
        {
            prompt.Close();
            quit();
        });
        stayButton.OnClick.Listen(() =>
        {
            prompt.Close();
            stay();
        });
        return prompt;
    }

    /// <summary>
    /// Runs neither callback: a caller that closes the prompt itself must do its own follow-up, as
    /// DesktopActivity does by logging that the player stays.
    /// </summary>
    public void Close() => EngineObject.Destroy(root);

    private static SceneObject Place(SceneObject go, Vector2 anchorLow, Vector2 anchorHigh, Vector2 size, Vector2 position)
    {
        var rect = (UIRect)go.Placement;
        rect.AnchorLow = anchorLow;
        rect.AnchorHigh = anchorHigh;
        rect.Extent = size;
        rect.AnchorOffset = position;
        return go;
    }
}
