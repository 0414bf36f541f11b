using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

/// <summary>
/// A fresh engine with an event system and one screen-sized canvas at scale 1, so that a box placed with
/// <see cref="Box"/> covers exactly the screen pixels it names; plus helpers that queue pointer input.
/// </summary>
public abstract class UIFixture : EngineFixture
{
    protected UIFixture()
    {
        InputQueue.Clear();
        Events = InputRouter.EnsureCurrent();
        Canvas = MakeCanvas("Canvas", 0);
    }

    protected InputRouter Events { get; }

    protected Canvas Canvas { get; }

    protected static Canvas MakeCanvas(string name, int drawOrder)
    {
        var go = SceneObject.CreateUI(name);
        var canvas = go.AttachComponent<Canvas>();
        canvas.DrawOrder = drawOrder;
        return canvas;
    }

    /// <summary>A UI object covering screen pixels (x, y) to (x + w, y + h), origin bottom-left.</summary>
    protected SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null, bool visual = true)
    {
        var go = SceneObject.CreateUI(name, (parent ?? Canvas.SceneObject).Placement);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = Vector2.Zero;
        rt.AnchorHigh = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.Extent = new Vector2(w, h);
        var parentOrigin = parent is null ? Vector2.Zero : ScreenOrigin(parent);
        rt.AnchorOffset = new Vector2(x, y) - parentOrigin;
        if (visual)
        {
            go.AttachComponent<BoxVisual>();
        }

        return go;
    }

    protected static UIRect Rect(SceneObject go) => (UIRect)go.Placement;

    protected static void Down(float x, float y, int pointer = PointerId.MouseLeft)
        => InputQueue.Enqueue(RawInput.PointerDown(pointer, new Vector2(x, y)));

    protected static void Move(float x, float y, int pointer = PointerId.MouseLeft)
        => InputQueue.Enqueue(RawInput.PointerMove(pointer, new Vector2(x, y)));

    protected static void Up(float x, float y, int pointer = PointerId.MouseLeft)
        => InputQueue.Enqueue(RawInput.PointerUp(pointer, new Vector2(x, y)));

    /// <summary>A press and release at one point, both in the next frame.</summary>
    protected static void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
        Frames(1);
    }

    /// <summary>
    /// A press at (x0, y0), <paramref name="steps"/> moves one frame apart to (x1, y1), and a release there.
    /// </summary>
    protected static void DragGesture(float x0, float y0, float x1, float y1, int steps = 4)
    {
        Down(x0, y0);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            Move(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t));
            Frames(1);
        }

        Up(x1, y1);
        Frames(1);
    }

    // Boxes are anchored and pivoted at their parent's lower-left corner, and the canvas's lower-left corner
    // is the screen's, so a box's screen origin is the sum of the anchored positions up to the canvas (the
    // canvas itself is only fitted to the screen in the next frame).
    private Vector2 ScreenOrigin(SceneObject go)
    {
        var origin = Vector2.Zero;
        for (var t = go.Placement; t is not null && t != Canvas.Placement; t = t.Parent)
        {
            origin += ((UIRect)t).AnchorOffset;
        }

        return origin;
    }

    /// <summary>The plainest visual: a filled rectangle that takes hits.</summary>
    protected sealed class BoxVisual : MaskedVisual
    {
    }
}
