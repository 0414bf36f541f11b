/*
 * Runs a scripted session of the inspector over a small known scene, then judges the outcome from
 * recorded state and from the pixels of a screenshot. The scene and the tools are set up first;
 * while the host runs, a component passes each frame's number to a callback that queues input or
 * calls the inspector on chosen frames. What the callback records goes into captured locals, which
 * the assertions read once the host has returned.
 */
using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The scene inspector in a real window: F4 opens it over a known scene, its tree lists that scene, a tap on a
/// row chooses an object, an edit recolours it on the screen, and the object under the pointer is outlined.
/// </summary>
public sealed class InspectorWindowTests : DesktopFixture
{
    [Fact]
    public void TheTreeListsTheSceneAndAnEditChangesTheScreen()
    {
        var screenshot = FileInData("inspector.png");
        using var tools = DevelopmentTools.Install(new DevelopmentOptions { Inspector = true, Profiler = true, LuaFolder = CLuaManager.SearchFolder });
        var inspector = tools.Inspector!;

        var game = UI.Canvas();
        game.Name = "Game";
        var backdrop = UI.Image(game.Placement, 0, 0, 720, 1280, new Color(0.3f, 0.3f, 0.3f));
        backdrop.SceneObject.Name = "Backdrop";
        var box = UI.Image(game.Placement, 200, 200, 300, 200, new Color(0.1f, 0.2f, 0.9f));
        box.SceneObject.Name = "Box";
        var label = UI.Add<Text>(box.Placement, "Label", 10, 10, 280, 60);
        label.Value = "Before";

        SceneTreeRow[]? listed = null;
        // Starts as text so that the later null check also fails if frame 9 never ran; a
        // successful edit replaces it with null.
        string? editError = "not applied";
        var driver = new SceneObject("driver").AttachComponent<Driver>();
        driver.OnFrame = frame =>
        {
            switch (frame)
            {
                case 3:
                    InputQueue.Enqueue(RawInput.KeyDown(DevelopmentKeys.Inspector));
                    break;
                case 4:
                    InputQueue.Enqueue(RawInput.KeyUp(DevelopmentKeys.Inspector));
                    break;
                case 6:
                    Assert.True(inspector.IsOpen);
                    // Copied into an array, so the check after the run sees the rows as they stood
                    // on this frame, before the tap and the edit.
                    listed = [.. inspector.Rows];
                    InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, RowMiddle(inspector, box.SceneObject)));
                    break;
                case 7:
                    // The release comes a frame after the press, at the same row, so the two
                    // together make a tap.
                    InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, RowMiddle(inspector, box.SceneObject)));
                    break;
                case 9:
                    Assert.Same(box.SceneObject, inspector.Chosen);
                    editError = inspector.Apply("color #ff0000");
                    break;
                case 10:
                    // Pointer y counts up from the bottom, so 1280 - 300 is 300 below the top,
                    // inside the box's 200 to 400. Nothing moves the pointer afterwards, so the
                    // outline lasts into the screenshot.
                    InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, new Vector2(350, 1280 - 300)));
                    break;
            }
        };

        new DesktopHost(Fast(frames: 24, screenshot)).Run();

        Assert.NotNull(listed);
        // Keeps only rows under the game canvas, since the driver object is in the scene too.
        var mine = listed!.Where(r => r.Object.Placement.Root == game.Placement).Select(r => (r.Depth, r.Object.Name)).ToArray();
        Assert.Equal([(0, "Game"), (1, "Backdrop"), (1, "Box"), (2, "Label")], mine);
        Assert.DoesNotContain(listed!, r => r.Object.Name == SceneInspector.ObjectName);
        Assert.Null(editError);
        Assert.Same(box.SceneObject, inspector.Outlined);
        Assert.Contains("color #FF0000FF", inspector.ValuesText!.Value, StringComparison.Ordinal);
        Assert.StartsWith("Game/Box\nactive true", inspector.ValuesText.Value, StringComparison.Ordinal);

        // Copied before the pixel checks, so the picture is kept even when one of them fails.
        if (Environment.GetEnvironmentVariable("LANTERNFALL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            File.Copy(screenshot, Path.Combine(keep, "inspector.png"), overwrite: true);
        }

        // The box is red now, outlined in the chosen colour; the panel covers the bottom of the screen.
        var image = ReadPng(screenshot);
        var middle = PixelAt(image, 350 * image.Width / 720, 300 * image.Height / 1280);
        Assert.True(middle.R > 200 && middle.G < 40 && middle.B < 40, $"the box is {middle}, not red");
        // The box's top is at 200, so 201 falls just inside its edge, where the outline must hide
        // the red.
        var edge = PixelAt(image, 350 * image.Width / 720, 201 * image.Height / 1280);
        Assert.True(edge.R < 120 && edge.G > 150 && edge.B > 200, $"the box's top edge is {edge}, not outlined");
        var panel = PixelAt(image, 700 * image.Width / 720, 1000 * image.Height / 1280);
        Assert.True(panel.R < 40 && panel.G < 40 && panel.B < 50, $"the bottom of the screen is {panel}, not the panel");
    }

    /// <summary>
    /// Needs the panel to exist and the target to be listed: the row's position in the list gives
    /// its object's name, so the third row is "Row2". Corners 0 and 2 are diagonal opposites, and
    /// their average is the centre.
    /// </summary>
    private static Vector2 RowMiddle(SceneInspector inspector, SceneObject target)
    {
        var index = inspector.Rows.ToList().FindIndex(r => r.Object == target);
        var row = inspector.Panel!.Placement.Find("Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)row).WorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Hands the frame number to the test's callback on each update, and does nothing while none is
    /// set.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
