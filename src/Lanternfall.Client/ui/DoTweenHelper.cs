using System.Numerics;
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// Ready-made animations of scene objects for Lua: move, rotate, scale, resize, fade, colour, text reveal,
/// counters and timers. Each makes one glide on the engine's runner, which plays at once and is released when
/// it completes; the Lua function given is called on completion, with the scene object unless said otherwise.
/// Settings go on in one order: ease; then delay, or release and loops; then from-mode; the completion call last.
/// </summary>
public sealed class DoTweenHelper
{
    /// <summary>Unrevealed characters of <see cref="Text"/> show random digits.</summary>
    public const string DigitScramble = "0123456789";

    /// <summary>Unrevealed characters of <see cref="ChineseText"/> show as blanks.</summary>
    public const string BlankScramble = " ";

    private static TweenRunner Runner => Tweening.Runner;

    public Glide MoveXYZ(SceneObject go, Vector3 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc, bool isFrom = false)
    {
        var g = Runner.AnimatePosition(Need(go).Placement, endvalue, duration);
        g.WithEase(etype);
        return Finish(From(g, isFrom), luafunc, go);
    }

    public Glide DelayMoveXYZ(SceneObject go, Vector3 endvalue, EaseCurve etype, float duration, float delay, LuaFunction? luafunc, bool isFrom = false)
    {
        var g = Runner.AnimatePosition(Need(go).Placement, endvalue, duration);
        g.WithEase(etype).WithDelay(delay);
        return Finish(From(g, isFrom), luafunc, go);
    }

    /// <summary>Turns the object's rotation back and forth <paramref name="loopNum"/> times (-1 for ever), never more than a full turn.</summary>
    public Glide RotateLoop(SceneObject go, Vector3 endValue, EaseCurve eType, float duration, int loopNum, LuaFunction? luaFunc)
    {
        var g = Runner.AnimateRotation(Need(go).Placement, endValue, duration, TurnMode.Shortest);
        g.WithEase(eType).WithAutoRelease(true).WithLoops(loopNum, RepeatMode.BackAndForth);
        return Finish(g, luaFunc, go);
    }

    public Glide Move(SceneObject go, Vector2 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc, bool isFrom = false)
    {
        var g = Runner.AnimateAnchorOffset(RectOf(go, nameof(Move)), endvalue, duration);
        g.WithEase(etype);
        return Finish(From(g, isFrom), luafunc, go);
    }

    public Glide Size(SceneObject go, Vector2 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc, bool isFrom = false)
    {
        var g = Runner.AnimateExtent(RectOf(go, nameof(Size)), endvalue, duration);
        g.WithEase(etype);
        return Finish(From(g, isFrom), luafunc, go);
    }

    public Glide ScaleXYZ(SceneObject go, Vector3 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc)
    {
        var g = Runner.AnimateScale(Need(go).Placement, endvalue, duration);
        g.WithEase(etype);
        return Finish(g, luafunc, go);
    }

    /// <summary>Scales the UI rectangle to (x, y, 0): the third component goes to 0.</summary>
    public Glide Scale(SceneObject go, Vector2 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc)
    {
        var g = Runner.AnimateScale(RectOf(go, nameof(Scale)), new Vector3(endvalue, 0f), duration);
        g.WithEase(etype);
        return Finish(g, luafunc, go);
    }

    public Glide DOSizeDelta(SceneObject go, Vector2 endValue, EaseCurve etype, float duration, LuaFunction? luafunc)
    {
        var g = Runner.AnimateExtent(RectOf(go, nameof(DOSizeDelta)), endValue, duration);
        g.WithEase(etype);
        return Finish(g, luafunc, go);
    }

    public Glide DoValue(SceneObject go, float endValue, float duration, LuaFunction? luafunc)
    {
        var slider = Need(go).FindComponent<Slider>() ?? throw Missing(go, nameof(DoValue), "slider");
        return Finish(Runner.AnimateSliderValue(slider, endValue, duration), luafunc, go);
    }

    /// <summary>Reveals <paramref name="to"/> on the object's UI text from the left; the rest shows random digits.</summary>
    public Glide Text(SceneObject go, string to, float duration, LuaFunction? luafunc, bool rich = true)
    {
        var text = Need(go).FindComponent<Text>() ?? throw Missing(go, nameof(Text), "UI text");
        return Finish(Runner.AnimateText(text, to, duration, rich, DigitScramble), luafunc, go);
    }

    /// <summary>
    /// Reveals <paramref name="to"/> on the object's rich text widget, or else its UI text, from the left; the
    /// rest shows blanks. Null when the object has neither.
    /// </summary>
    public Glide? ChineseText(SceneObject go, string to, float duration, LuaFunction? luafunc, bool rich, EaseCurve ease)
    {
        var text = RevealTarget(Need(go));
        if (text is null)
        {
            return null;
        }

        var g = Runner.AnimateText(text, to, duration, rich, BlankScramble);
        g.WithEase(ease);
        return Finish(g, luafunc, go);
    }

    /// <summary>A number from <paramref name="start"/> to <paramref name="final"/>; <paramref name="updatefunc"/> gets each value, the last one <paramref name="final"/>.</summary>
    public Glide Number(float start, float final, float duration, LuaFunction? updatefunc)
    {
        var g = Runner.AnimateValue(start, final, duration);
        if (updatefunc is not null)
        {
            g.WhenStepped(new LuaValueCallback(updatefunc));
        }

        return g;
    }

    /// <summary>A timer: <paramref name="luafunc"/>() is called <paramref name="duration"/> seconds later.</summary>
    public Glide Empty(int args, float duration, LuaFunction? luafunc)
    {
        var g = Runner.AnimateValue(args, args, duration);
        if (luafunc is not null)
        {
            g.WhenDone(new LuaMotionCallback(luafunc));
        }

        return g;
    }

    public void FadeOut(SceneObject go, float duration) => FadeTree(Need(go), duration, from: 1f, to: 0f);

    public void FadeIn(SceneObject go, float duration) => FadeTree(Need(go), duration, from: 0f, to: 1f);

    public Glide FadeGroup(SceneObject go, float to, float duration, float delay = 0f, LuaFunction? luafunc = null)
    {
        var group = Need(go).FindComponent<UIGroup>() ?? throw Missing(go, nameof(FadeGroup), "canvas group");
        var g = Runner.AnimateGroupAlpha(group, to, duration);
        g.WithDelay(delay);
        return Finish(g, luafunc, go);
    }

    public Glide TweenColor(SceneObject go, Color col, float duration, LuaFunction? luafunc)
        => Finish(Runner.AnimateColor(VisualOf(go, nameof(TweenColor)), col, duration), luafunc, go);

    public Glide TweenColorLoop(SceneObject go, Color col, float duration, int loopNum, LuaFunction? luafunc)
    {
        var g = Runner.AnimateColor(VisualOf(go, nameof(TweenColorLoop)), col, duration);
        g.WithLoops(loopNum, RepeatMode.BackAndForth);
        return Finish(g, luafunc, go);
    }

    public Glide Fade(SceneObject go, float to, float duration, LuaFunction? luafunc)
        => Finish(Runner.AnimateAlpha(VisualOf(go, nameof(Fade)), to, duration), luafunc, go);

    /// <summary>Has no effect: every motion keeps running.</summary>
    public void Pause(SceneObject go)
    {
    }

    /// <summary>Kills every motion of the runner without completing any, those of the widgets included.</summary>
    public void KillAll() => Runner.KillAll();

    /// <summary>Kills <paramref name="tw"/> without completing it when it is still active.</summary>
    public void Kill(Motion? tw) => tw?.Kill();

    public override string ToString() => "DoTweenHelper";

    /// <summary>
    /// The text a reveal writes to: the rich text widget when the object has one (it parses its markup again
    /// whenever its mesh is rebuilt, so each revealed step is laid out as rich text), else the UI text.
    /// </summary>
    internal static Text? RevealTarget(SceneObject go) => (Text?)go.FindComponent<UIRichText>() ?? go.FindComponent<Text>();

    private static void FadeTree(SceneObject go, float duration, float from, float to)
    {
        // Objects with neither an image nor a text are skipped, but their children still fade.
        var visual = (Visual?)go.FindComponent<Image>() ?? go.FindComponent<Text>();
        if (visual is not null)
        {
            visual.Color = visual.Color.WithAlpha(from);
            Runner.AnimateAlpha(visual, to, duration);
        }

        var t = go.Placement;
        for (var i = 0; i < t.ChildTotal; i++)
        {
            FadeTree(t.ChildAt(i).SceneObject, duration, from, to);
        }
    }

    private static Glide From(Glide g, bool isFrom) => isFrom ? g.Invert() : g;

    private static Glide Finish(Glide g, LuaFunction? luafunc, SceneObject go)
    {
        if (luafunc is not null)
        {
            g.WhenDone(new LuaMotionCallback(luafunc, go));
        }

        return g;
    }

    private static SceneObject Need(SceneObject? go)
        => go is null || go.IsDestroyed ? throw new ArgumentException("The scene object to animate is nil or destroyed.") : go;

    private static UIRect RectOf(SceneObject go, string member)
        => Need(go).Placement as UIRect ?? throw Missing(go, member, "UI rectangle");

    private static Visual VisualOf(SceneObject go, string member)
        => (Visual?)Need(go).FindComponent<Image>() ?? go.FindComponent<Text>() ?? throw Missing(go, member, "image or UI text");

    private static InvalidOperationException Missing(SceneObject go, string member, string what)
        => new($"DoTweenHelper.{member}: '{go.Name}' has no {what}.");
}
