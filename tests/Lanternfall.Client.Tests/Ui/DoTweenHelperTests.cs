/*
 * Calls the tween helper from Lua against real scene objects and checks values, completion calls
 * and handles after a set number of frames. Each test passes its object in as the global go,
 * starts tweens in a script and then steps frames; record collects callback arguments in calls,
 * which CallCount and later scripts read. The expected values work out to 0.1 seconds a frame, so
 * a 0.5 second tween ends on the fifth. Where a test steps further, it also shows that the final
 * value holds.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>DoTweenHelper as scripts call it, frame by frame.</summary>
public sealed class DoTweenHelperTests : TweenLuaFixture
{
    [Fact]
    public void MoveXYZFromModeJumpsToTheValueAndComesBackAndTheCompletionGetsTheObject()
    {
        var go = new SceneObject("Hero");
        go.Placement.Position = new Vector3(1f, 2f, 3f);
        State.SetGlobal("go", go);
        // The last argument, true, selects from mode: the given vector is the start, and the
        // position the object had before the call is the end.
        var r = Lua("""
            tw = helper:MoveXYZ(go, Vector3.New(11, 2, 3), EaseCurve.Linear, 1, function(o) record(o == go, o.name) end, true)
            return tw.duration, tw.isActive
            """);
        Assert.Equal([1.0, true], r);
        // The jump happens within the call itself, before a frame has run.
        Assert.Equal(11f, go.Placement.Position.X);
        Frames(5);
        Assert.Equal(6f, go.Placement.Position.X, 3);
        // Nine frames are 0.9 of the 1 second, so the completion must still be outstanding; the
        // tenth frame delivers it.
        Frames(4);
        Assert.Equal(0, CallCount);
        Frames(1);
        Assert.Equal([true, "Hero"], Lua("return calls[1][1], calls[1][2]"));
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Placement.Position);
        Assert.Equal([false], Lua("return tw.isActive"));
    }

    [Fact]
    public void ANilFunctionStillGivesARunningTweenAndKillAfterCompletionDoesNothing()
    {
        var rect = NewRect();
        State.SetGlobal("go", rect.SceneObject);
        Lua("tw = helper:Move(go, Vector2.New(50, 0), EaseCurve.Linear, 0.5, nil)");
        Frames(2);
        // Two of five frames cover 40 percent of the way to 50.
        Assert.Equal(20f, rect.AnchorOffset.X, 3);
        Frames(3);
        Assert.Equal(50f, rect.AnchorOffset.X);

        // The finished handle stays dead even though a new tween is made in its place.
        Lua("other = helper:Move(go, Vector2.New(0, 0), EaseCurve.Linear, 0.5, nil) helper:Kill(tw) helper:Kill(nil)");
        // If killing the old handle reached the new tween, the rectangle would stay at 50 instead
        // of returning to 0.
        Frames(5);
        Assert.Equal(0f, rect.AnchorOffset.X);
        Assert.Equal([false, false], Lua("return tw.isActive, tw == other"));
    }

    [Theory]
    [InlineData("helper:RotateLoop(go, Vector3.New(0, 0, 90), EaseCurve.Linear, 0.5, -1, done)")]
    [InlineData("helper:TweenColorLoop(go, Color.New(1, 0, 0, 1), 0.5, -1, done)")]
    public void LoopsOfMinusOneRunForEverAndNeverComplete(string call)
    {
        var rect = NewRect();
        // The colour loop needs an image to drive; the rotation loop runs on the same object
        // without using it.
        rect.SceneObject.AttachComponent<Image>();
        State.SetGlobal("go", rect.SceneObject);
        Lua($"done = function() record('done') end tw = {call}");
        Frames(300);
        Assert.Equal(0, CallCount);
        // 300 frames are 30 seconds, or 60 rounds of 0.5; the bound of 59 leaves room for rounding
        // in the summed frame times.
        Assert.Equal([true], Lua("return tw.isActive and tw.loopsDone >= 59"));
    }

    [Fact]
    public void LoopsGoBackAndForthAndCompleteAfterTheLast()
    {
        var rect = NewRect();
        var image = rect.SceneObject.AttachComponent<Image>();
        image.Color = Color.White;
        rect.AnglesInParent = Vector3.Zero;
        State.SetGlobal("go", rect.SceneObject);
        Lua("""
            helper:TweenColorLoop(go, Color.New(0, 0, 1, 1), 0.5, 2, function(o) record('colour') end)
            helper:RotateLoop(go, Vector3.New(0, 0, 350), EaseCurve.Linear, 0.5, 3, function(o) record('turn') end)
            """);
        // The first round ends here: white has become blue, so red is 0, and the turn has reached
        // its far end.
        Frames(5);
        Assert.Equal(0f, image.Color.R, 3);

        // 350 degrees the short way is 10 degrees backwards.
        Assert.Equal(350f, rect.AnglesInParent.Z, 1);
        Frames(5);
        Assert.Equal([1.0, "colour"], Lua("return #calls, calls[1][1]"));
        // An even number of rounds ends at the starting value, so two bring the image back to
        // white.
        Assert.Equal(Color.White, image.Color);
        Frames(5);
        Assert.Equal([2.0, "turn"], Lua("return #calls, calls[2][1]"));
        // Three rounds go there, back and there again, so an odd count ends at the target angle.
        Assert.Equal(350f, rect.AnglesInParent.Z, 1);
    }

    [Fact]
    public void ScaleSendsTheThirdComponentToZeroAndResizesAndSlidersFollow()
    {
        var rect = NewRect();
        var slider = rect.SceneObject.AttachComponent<Slider>();
        State.SetGlobal("go", rect.SceneObject);
        Lua("""
            helper:Scale(go, Vector2.New(2, 2), EaseCurve.Linear, 0.5, nil)
            helper:Size(go, Vector2.New(40, 30), EaseCurve.Linear, 0.5, nil)
            helper:DoValue(go, 0.75, 0.5, nil)
            """);
        Frames(6);
        // The script passes a two-component target, so depth is driven to 0 rather than left as it
        // was.
        Assert.Equal(new Vector3(2f, 2f, 0f), rect.Scale);
        Assert.Equal(new Vector2(40f, 30f), rect.Extent);
        Assert.Equal(0.75f, slider.Value);
    }

    [Fact]
    public void AButtonScaledToZeroDepthStillTakesClicksOverItsScaledArea()
    {
        // Clicks need an input router, and the button has to sit below a canvas with an image of
        // its own.
        InputRouter.EnsureCurrent();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        var rect = NewRect("Button", canvas.Placement);
        rect.Extent = new Vector2(200f, 100f);
        rect.SceneObject.AttachComponent<Image>();
        var clicks = 0;
        rect.SceneObject.AttachComponent<Button>().OnClick.Listen(() => clicks++);
        State.SetGlobal("go", rect.SceneObject);
        Lua("helper:Scale(go, Vector2.New(1.5, 1.5), EaseCurve.Linear, 0.3, nil)");
        Frames(5);
        // With zero depth the full 3D scale matrix has no inverse, so hit testing has to work
        // without one for the click below to land.
        Assert.Equal(new Vector3(1.5f, 1.5f, 0f), rect.Scale);

        // 130 px right of the centre: outside the unscaled button, inside the scaled one.
        var at = new Vector2((Screen.Width / 2f) + 130f, Screen.Height / 2f);
        // Press and release go into separate frames, so the button sees a press held over a frame
        // before the release that makes the click.
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, at));
        Frames(1);
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, at));
        Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void NumberCallsItsFunctionWithFractionalValuesTheLastOneFinal()
    {
        Lua("helper:Number(0, 1, 0.4, function(v) record(v) end)");
        Frames(6);
        var values = Lua("local t = {} for i, c in ipairs(calls) do t[i] = string.format('%.4f', c[1]) end return table.concat(t, ' ')");
        // These are quadratic ease-out values, since no ease is passed: at a quarter of the time 1
        // - 0.75 * 0.75 = 0.4375. Six frames give only four calls, so none follows the final 1.
        Assert.Equal("0.4375 0.7500 0.9375 1.0000", values[0]);
    }

    [Fact]
    public void EmptyIsATimerThatCallsWithoutArguments()
    {
        Lua("helper:Empty(42, 0.3, function(...) record(select('#', ...)) end)");
        Frames(2);
        Assert.Equal(0, CallCount);
        Frames(1);
        // The second number is the argument count, so the 42 given to the timer is not handed to
        // the function.
        Assert.Equal([1.0, 0.0], Lua("return #calls, calls[1][1]"));
    }

    [Fact]
    public void FadeOutFadesEveryImageAndTextBelowARootThatHasNeither()
    {
        var panel = NewRect("Panel");
        var icon = NewRect("Icon", panel).SceneObject.AttachComponent<Image>();
        // The label sits one level deeper than the icon, which makes the fade search the whole
        // subtree and not just direct children.
        var box = NewRect("Box", panel);
        var label = NewRect("Label", box).SceneObject.AttachComponent<Text>();
        icon.Color = new Color(1f, 0f, 0f, 0.3f);
        State.SetGlobal("go", panel.SceneObject);
        // There are many targets and no single tween to hand back, so the call returns nil.
        Assert.Equal([true], Lua("return helper:FadeOut(go, 0.5) == nil"));
        // Fading out first sets alpha to 1, dropping the icon's earlier 0.3, and leaves red, green
        // and blue alone.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), icon.Color);
        Frames(6);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), icon.Color);
        Assert.Equal(0f, label.Color.A);

        Lua("helper:FadeIn(go, 0.5)");
        // Fading in likewise starts from 0 at once, before the first frame.
        Assert.Equal(0f, label.Color.A);
        Frames(6);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(1f, icon.Color.A);
    }

    [Fact]
    public void FadeGroupWaitsForItsDelayAndFadeAndTweenColorDriveTheImage()
    {
        var rect = NewRect();
        var group = rect.SceneObject.AttachComponent<UIGroup>();
        var image = rect.SceneObject.AttachComponent<Image>();
        State.SetGlobal("go", rect.SceneObject);
        // The first group fade waits 0.5 and then runs 0.5, so its completion comes on frame 10;
        // the second has neither delay nor function and runs straight away.
        Lua("""
            helper:FadeGroup(go, 0, 0.5, 0.5, function(o) record('group') end)
            helper:FadeGroup(go, 0, 0.5)
            helper:TweenColor(go, Color.New(0, 1, 0, 1), 0.5, nil)
            """);
        Frames(5);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), image.Color);
        Lua("helper:Fade(go, 0.5, 0.5, nil)");
        Frames(5);
        Assert.Equal(0.5f, image.Color.A);
        // Ten frames have passed in total, just enough for the delayed fade to finish and make its
        // single call.
        Assert.Equal(1.0, Lua("return #calls")[0]);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void TextRevealsWithDigitsAndChineseTextWithBlanksOrNothingWithoutAText()
    {
        var rect = NewRect();
        var text = rect.SceneObject.AttachComponent<Text>();
        var bare = NewRect("Bare");
        State.SetGlobal("go", rect.SceneObject);
        State.SetGlobal("bare", bare.SceneObject);
        // Text takes no ease argument, so the default is made linear to have the characters appear
        // at an even pace.
        Lua("Tweening.defaultEase = EaseCurve.Linear helper:Text(go, '<b>abcd</b>', 0.4, nil)");
        Frames(2);
        // Half the time shows two of the four letters; the rest are random digits, hence the
        // pattern. Tags are kept whole and not counted as characters.
        Assert.Matches("^<b>ab[0-9]{2}</b>$", text.Value);
        Frames(3);
        Assert.Equal("<b>abcd</b>", text.Value);

        var r = Lua("""
            local tw = helper:ChineseText(go, '你好世界', 0.4, function(o) record('shown') end, true, EaseCurve.Linear)
            return tw ~= nil, helper:ChineseText(bare, 'x', 1, nil, true, EaseCurve.Linear) == nil
            """);
        // The second value covers the object without a text widget, where the call returns nil
        // instead of raising an error.
        Assert.Equal([true, true], r);
        Frames(1);
        // One frame of four shows one character, and blanks hold the places of the other three.
        Assert.Equal("你   ", text.Value);
        Frames(3);
        Assert.Equal("你好世界", text.Value);
        Assert.Equal(1, CallCount);
    }

    [Fact]
    public void ChineseTextOnARichTextWidgetRevealsTheTextThereAndReturnsThatTween()
    {
        var rect = NewRect();
        var rich = rect.SceneObject.AttachComponent<Lanternfall.Client.UI.UIRichText>();
        State.SetGlobal("go", rect.SceneObject);
        var r = Lua("tw = helper:ChineseText(go, '<b>金币</b>到账', 0.4, nil, true, EaseCurve.Linear) return tw.target == go:FindComponent('UIRichText')");
        Assert.Equal([true], r);
        Frames(2);
        // Of the four visible characters two are shown after half the time; the closing tag is
        // already in place, ahead of the two blanks.
        Assert.Equal("<b>金币</b>  ", rich.Value);
        Frames(2);
        Assert.Equal("<b>金币</b>到账", rich.Value);
    }

    [Fact]
    public void KillAllStopsEveryTweenWithoutCompletionCallsAndPauseChangesNothing()
    {
        var rect = NewRect();
        State.SetGlobal("go", rect.SceneObject);
        Lua("""
            helper:Move(go, Vector2.New(100, 0), EaseCurve.Linear, 1, function() record('move') end)
            helper:Empty(0, 0.5, function() record('timer') end)
            local seq = Timeline.New()
            BridgeToLua.TweenInterval(seq, 0.5)
            BridgeToLua.TweenCallback(seq, function() record('seq') end)
            helper:Pause(go)
            """);
        Frames(2);
        // The move went on at full speed despite the pause call: two of ten frames give 20 of 100.
        Assert.Equal(20f, rect.AnchorOffset.X, 3);
        Lua("helper:KillAll()");
        // Twenty frames are well past the end of all three, so a surviving tween or timeline would
        // have moved the rectangle or recorded a call.
        Frames(20);
        Assert.Equal(0, CallCount);
        Assert.Equal(20f, rect.AnchorOffset.X, 3);
        Assert.Equal(0, Tweening.Runner.ActiveCount);
    }

    [Fact]
    public void ALuaErrorInACompletionCallIsLoggedAndTheOtherTweensGoOn()
    {
        var rect = NewRect();
        State.SetGlobal("go", rect.SceneObject);
        Lua("""
            helper:Empty(0, 0.2, function() error('completion failed') end)
            helper:Move(go, Vector2.New(10, 0), EaseCurve.Linear, 0.5, function() record('moved') end)
            """);
        Frames(6);
        // The failing function never reaches record, so the single call is the move's, which ended
        // three frames after the error.
        Assert.Equal(1, CallCount);
        Assert.Equal(10f, rect.AnchorOffset.X);
        Assert.Contains(Logs.Lines, l => l.Type == LogType.Error && l.Message.Contains("completion failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("helper:MoveXYZ(go, Vector3.New(1, 1, 1), EaseCurve.Linear, 1)", "DoTweenHelper.MoveXYZ")]
    [InlineData("helper:DelayMoveXYZ(go, Vector3.New(1, 1, 1), EaseCurve.Linear, 1, 0, nil, false, 1)", "DoTweenHelper.DelayMoveXYZ")]
    [InlineData("helper:Move(go, Vector2.New(1, 1), EaseCurve.Linear, 1)", "DoTweenHelper.Move")]
    [InlineData("helper:Size(go, Vector2.New(1, 1), EaseCurve.Linear, 1, nil, false, 0)", "DoTweenHelper.Size")]
    [InlineData("helper:Text(go, 'a', 1)", "DoTweenHelper.Text")]
    [InlineData("helper:FadeGroup(go, 1)", "DoTweenHelper.FadeGroup")]
    [InlineData("BridgeToLua.TweenTo(Timeline.New(), 0, 1, 1)", "BridgeToLua.TweenTo")]
    public void MembersWithOptionalArgumentsRejectOtherCounts(string call, string member)
    {
        State.SetGlobal("go", NewRect().SceneObject);
        // The argument count decides, and a written nil counts: Text with three arguments fails
        // here, while the same call with a trailing nil is accepted in the next test.
        var e = Assert.ThrowsAny<Exception>(() => Lua(call));
        Assert.Contains("invalid arguments to method: " + member, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OptionalArgumentsMayBeLeftOut()
    {
        var rect = NewRect();
        rect.SceneObject.AttachComponent<Text>();
        rect.SceneObject.AttachComponent<UIGroup>();
        State.SetGlobal("go", rect.SceneObject);
        var r = Lua("""
            return helper:MoveXYZ(go, Vector3.New(1, 1, 1), EaseCurve.Linear, 1, nil) ~= nil,
                helper:DelayMoveXYZ(go, Vector3.New(1, 1, 1), EaseCurve.Linear, 1, 0, nil) ~= nil,
                helper:Size(go, Vector2.New(1, 1), EaseCurve.Linear, 1, nil) ~= nil,
                helper:Text(go, 'a', 1, nil) ~= nil,
                helper:FadeGroup(go, 0, 1, 0) ~= nil,
                tostring(helper), tostring(BridgeToLua.New())
            """);
        Assert.Equal([true, true, true, true, true, "DoTweenHelper", "BridgeToLua"], r);
    }

    [Fact]
    public void AMissingComponentIsAClearLuaError()
    {
        // An object made with the plain constructor, not CreateUI, has no UI rectangle; the
        // message names both the method and the object.
        State.SetGlobal("go", new SceneObject("Plain"));
        var e = Assert.ThrowsAny<Exception>(() => Lua("helper:Move(go, Vector2.New(1, 1), EaseCurve.Linear, 1, nil)"));
        Assert.Contains("DoTweenHelper.Move: 'Plain' has no UI rectangle.", e.Message, StringComparison.Ordinal);
    }

    // Restarted for ever, a bounded number of times a frame; appended to its own timeline, until the timeline ends.
    [Theory]
    [InlineData("function again() record(Time.frameNumber) helper:Empty(0, 0, again) end again()", 1 + (3 * TweenRunner.MaxGenerationsPerPass))]
    [InlineData("function again() record(Time.frameNumber) local s = Timeline.New() BridgeToLua.TweenCallback(s, again) end again()", 1 + (3 * TweenRunner.MaxGenerationsPerPass))]
    [InlineData("local s = Timeline.New() function again() record(Time.frameNumber) BridgeToLua.TweenCallback(s, again) end BridgeToLua.TweenCallback(s, again)", TweenRunner.MaxGenerationsPerPass)]
    public void AScriptThatRestartsAZeroLengthTweenWhenItEndsStillLetsFramesEnd(string code, int calls)
    {
        // The first two scripts call again directly, which records once before a frame runs; the
        // third only queues it, so its count has no extra 1.
        Lua(code);
        Frames(3);
        // A restarting script uses up the per-pass limit in each of the three frames. With a limit
        // of 10 that would be 1 + 3 * 10 = 31 calls, against 10 for the self-appending timeline,
        // which ends in its first frame.
        Assert.Equal(calls, CallCount);
    }
}
