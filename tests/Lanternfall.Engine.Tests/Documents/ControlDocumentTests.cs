/*
 * Loads a small screen with a button, a progress slider and a toggle from JSON and checks that
 * settings and references between objects arrive. It then saves the screen, loads the result and
 * saves again; the two saved texts must be equal.
 */
namespace Lanternfall.Engine.Tests.Documents;

public sealed class ControlDocumentTests : EngineFixture
{
    /// <summary>
    /// References are paths that start with the root's name, such as Canvas/Progress/Fill. The
    /// slider names a child that comes later in the text, so references can be resolved only once
    /// the objects exist.
    /// </summary>
    private const string Screen = """
    { "name": "UpdateScreen", "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" }, { "type": "CanvasFit", "settings": { "matchWidthOrHeight": 0 } } ],
      "children": [
        { "name": "Enter", "rect": { "sizeDelta": [200, 80] }, "components": [
            { "type": "Image", "settings": { "color": "#3080ffff" } },
            { "type": "Button", "settings": { "targetGraphic": "Canvas/Enter" } } ] },
        { "name": "Progress", "rect": { "sizeDelta": [600, 20] }, "components": [
            { "type": "Slider", "settings": { "fillRect": "Canvas/Progress/Fill", "minValue": 0, "maxValue": 120, "wholeNumbers": true, "value": 15, "interactable": false } } ],
          "children": [ { "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Image" } ] } ] },
        { "name": "Sound", "rect": {}, "components": [ { "type": "ToggleGroup" }, { "type": "Toggle", "settings": { "isOn": true, "group": "Canvas/Sound" } } ] }
      ] } ] }
    """;

    [Fact]
    public void ControlsLoadWithTheirPartsAndSaveBackUnchanged()
    {
        var canvas = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(Screen)));
        // Find starts below the canvas, so its paths leave out the Canvas part that the document's
        // references carry.
        var enter = canvas.Transform.Find("Enter")!.SceneObject;
        var button = enter.GetComponent<Button>()!;
        Assert.Same(enter.GetComponent<Image>(), button.TargetGraphic);
        var slider = canvas.Transform.Find("Progress")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal(120f, slider.MaxValue);
        Assert.Equal(15f, slider.Value);
        Assert.False(slider.Interactable);
        Assert.Same(canvas.Transform.Find("Progress/Fill"), slider.FillRect);
        var toggle = canvas.Transform.Find("Sound")!.SceneObject.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        Assert.Same(canvas.Transform.Find("Sound")!.SceneObject.GetComponent<ToggleGroup>(), toggle.Group);

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press raises the click directly, so neither pointer input nor a frame is needed.
        button.Press();
        Assert.Equal(1, clicks);

        // The first save is the reference, not the Screen text, whose spacing and choice of
        // settings a save need not repeat.
        var json = DocumentJson.Serialize(DocumentWriter.Save("UpdateScreen", canvas));
        EngineObject.DestroyImmediate(canvas);
        var again = DocumentLoader.Copy(DocumentJson.Parse(json));
        Assert.Equal(json, DocumentJson.Serialize(DocumentWriter.Save("UpdateScreen", [.. again])));
    }
}
