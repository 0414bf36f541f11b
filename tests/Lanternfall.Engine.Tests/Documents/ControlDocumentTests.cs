/*
 * Loads a screen with a button, a slider and a toggle from JSON and checks that the controls
 * receive their settings and the references to their parts. It then saves the screen, destroys it,
 * loads the saved text and saves once more, and the two saved texts must be equal.
 */
namespace Lanternfall.Engine.Tests.Documents;

public sealed class ControlDocumentTests : EngineFixture
{
    /// <summary>
    /// References are paths that begin with the root object's name, and the setting decides what is
    /// taken from the object found: a visual, a rect or a toggle set. Sound carries both the
    /// ToggleSet and the Toggle, so that toggle's group is on its own object.
    /// </summary>
    private const string Screen = """
    { "name": "UpdateScreen", "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" }, { "type": "CanvasFit", "settings": { "heightWeight": 0 } } ],
      "children": [
        { "name": "Enter", "rect": { "extent": [200, 80] }, "components": [
            { "type": "Image", "settings": { "color": "#3080ffff" } },
            { "type": "Button", "settings": { "targetVisual": "Canvas/Enter" } } ] },
        { "name": "Progress", "rect": { "extent": [600, 20] }, "components": [
            { "type": "Slider", "settings": { "fillArea": "Canvas/Progress/Fill", "minValue": 0, "maxValue": 120, "wholeSteps": true, "value": 15, "usable": false } } ],
          "children": [ { "name": "Fill", "rect": { "anchorLow": [0, 0], "anchorHigh": [0, 1], "extent": [0, 0] }, "components": [ { "type": "Image" } ] } ] },
        { "name": "Sound", "rect": {}, "components": [ { "type": "ToggleSet" }, { "type": "Toggle", "settings": { "ticked": true, "group": "Canvas/Sound" } } ] }
      ] } ] }
    """;

    [Fact]
    public void ControlsLoadWithTheirPartsAndSaveBackUnchanged()
    {
        var canvas = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(Screen)));
        // Find starts below canvas, so its paths lack the leading "Canvas" that the references in
        // the document have.
        var enter = canvas.Placement.Find("Enter")!.SceneObject;
        var button = enter.FindComponent<Button>()!;
        Assert.Same(enter.FindComponent<Image>(), button.TargetVisual);
        var slider = canvas.Placement.Find("Progress")!.SceneObject.FindComponent<Slider>()!;
        Assert.Equal(120f, slider.MaxValue);
        Assert.Equal(15f, slider.Value);
        Assert.False(slider.Usable);
        Assert.Same(canvas.Placement.Find("Progress/Fill"), slider.FillArea);
        var toggle = canvas.Placement.Find("Sound")!.SceneObject.FindComponent<Toggle>()!;
        Assert.True(toggle.Ticked);
        Assert.Same(canvas.Placement.Find("Sound")!.SceneObject.FindComponent<ToggleSet>(), toggle.Group);

        var clicks = 0;
        button.OnClick.Listen(() => clicks++);
        // Press raises OnClick without any pointer input or frame.
        button.Press();
        Assert.Equal(1, clicks);

        // The first save is the yardstick, not Screen, whose spacing and left-out settings need
        // not match what the writer produces.
        var json = DocumentJson.Serialize(DocumentWriter.Save("UpdateScreen", canvas));
        EngineObject.DestroyAtOnce(canvas);
        var again = DocumentLoader.Copy(DocumentJson.Parse(json));
        Assert.Equal(json, DocumentJson.Serialize(DocumentWriter.Save("UpdateScreen", [.. again])));
    }
}
