/*
 * Drives a Lua script through the CQuickSDK bridge into an installed DesktopActivity and checks
 * what comes back, both in the handler's recorded calls and in the log. Each flow begins with
 * Start, which installs the activity from a settings dictionary, loads the main script and runs
 * one frame; the test then runs Lua, advances frames and reads h.Calls() and h.Lines. Answers wait
 * for AnswerFrames frames, so the frame counts are part of what is checked. The settings test
 * calls DesktopActivitySettings.From alone and needs no harness.
 */
using Lanternfall.Client.Platform;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Platform;

/// <summary>The login and payment flows of the Lua game against the desktop activity, frame by frame.</summary>
public sealed class DesktopActivityTests
{
    /// <summary>
    /// Shared by the tests as an empty section or value table, so nothing may add to it.
    /// </summary>
    private static readonly Dictionary<string, string> None = [];

    [Fact]
    public void ALoginAnswersWithTheAccountPairAfterTheSetFramesAndLogsBothSides()
    {
        using var h = Start(new() { ["Account"] = "u7", ["Token"] = "tok-9", ["AnswerFrames"] = "3" });
        h.Lua.DoString("CQuickSDK.Init(record, sdk); CQuickSDK.initSDK(); CQuickSDK.Login()");
        // With AnswerFrames at 3, two frames leave both answers pending; the third delivers them
        // in the order they were requested.
        h.Frames(2);
        Assert.Empty(h.Calls());

        h.Frames(1);
        Assert.Equal(["sdk|onInitSuccess|nil|nil", "sdk|onLoginSuccess|u7|tok-9"], h.Calls());
        var info = h.Lines.Where(l => l.Type == LogType.Info).Select(l => l.Message).ToList();
        Assert.Contains("desktop activity: login()", info);
        // The log masks the token as ***, while the handler receives account and token as two
        // separate arguments.
        Assert.Contains("desktop activity: answer quickSDK.onLoginSuccess(u7;***)", info);
        Assert.Contains("onLoginSuccessu7;***", info);
        Assert.DoesNotContain(h.Lines, l => l.Message.Contains("tok-9", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedLoginIsOnlyLoggedAndEachLoginWithoutASetTokenGetsAFreshOne()
    {
        // The block disposes this harness before the second one starts, because both install into
        // the static HostActivity.Current.
        using (var failing = Start(new() { ["Login"] = "fail", ["LoginFailMessage"] = "closed", ["AnswerFrames"] = "1" }))
        {
            failing.Lua.DoString("CQuickSDK.Init(record, sdk); CQuickSDK.Login()");
            // One frame more than AnswerFrames, so an empty call list shows that the failure is
            // not handed to the handler even late.
            failing.Frames(2);
            Assert.Empty(failing.Calls());
            Assert.Contains(failing.Lines, l => l.Message == "desktop activity: answer quickSDK.onLoginFailed(closed)");
            Assert.Contains(failing.Lines, l => l.Message == "onLoginFailed, so login again");
        }

        using var h = Start(new() { ["AnswerFrames"] = "1" });
        h.Lua.DoString("CQuickSDK.Init(record, sdk); CQuickSDK.Login(); CQuickSDK.Login()");
        h.Frames(1);
        // A record reads owner|event|a|b, so index 3 is the token.
        var tokens = h.Calls().Select(c => c.Split('|')[3]).ToArray();
        Assert.Equal(2, tokens.Length);
        Assert.All(tokens, t => Assert.Matches("^[0-9a-f]{32}$", t));
        Assert.NotEqual(tokens[0], tokens[1]);
    }

    [Theory]
    [InlineData("success", "desktop activity: payment succeeded: order-1;6", "sdk|onPaySuccess|order-1;6|nil")]
    [InlineData("fail", "desktop activity: payment failed: order-1;6", "sdk|onPayFailed|order-1;6|nil")]
    public void APaymentIsAnsweredWithTheSetOutcome(string outcome, string line, string answer)
    {
        using var h = Start(new() { ["Pay"] = outcome, ["AnswerFrames"] = "2" });
        h.Lua.DoString("CQuickSDK.Init(record, sdk); CQuickSDK.Pay('order-1;6')");
        Assert.Contains(h.Lines, l => l.Message == "desktop activity: pay(order-1;6)");
        // The request is logged at once, but with AnswerFrames at 2 the first frame brings neither
        // the outcome line nor the answer.
        h.Frames(1);
        Assert.DoesNotContain(h.Lines, l => l.Message == line);
        Assert.Empty(h.Calls());
        h.Frames(1);
        Assert.Contains(h.Lines, l => l.Type == LogType.Info && l.Message == line);

        // The game hears the outcome, with its order, when the channel gives it.
        Assert.Equal([answer], h.Calls());
    }

    [Fact]
    public void TheOtherRequestsAnswerFromTheSettings()
    {
        using var h = Start(
            new() { ["ChannelType"] = "24", ["RealName"] = "adult", ["HasAgree"] = "false", ["AnswerFrames"] = "1" },
            new() { ["server"] = "s3" });
        // getValueByKey and getHasAgree return their values directly, before any frame runs; the
        // channel, real-name and logout requests answer through the handler.
        var r = h.Lua.DoString("""
            CQuickSDK.Init(record, sdk); CQuickSDK.getChannelType(); CQuickSDK.verifyRealNameBack(); CQuickSDK.Logout()
            CQuickSDK.submitExtendData('{"level":3}')
            return CQuickSDK.getValueByKey('server'), CQuickSDK.getValueByKey('unknown'), CQuickSDK.getHasAgree()
            """);
        h.Frames(1);

        // An unknown key gives an empty string, not nil.
        Assert.Equal(["s3", string.Empty, false], r);
        Assert.Equal(["sdk|onGetChannelType|24|", "sdk|VerifyRealNameBack|adult|nil", "sdk|onLogoutSuccess|nil|nil"], h.Calls());
        Assert.Contains(h.Lines, l => l.Message == "desktop activity: getValueByKey(server) = s3");
        Assert.Contains(h.Lines, l => l.Message == "desktop activity: submitExtendData({\"level\":3})");

        var failure = h.Lua.DoString("return select(2, pcall(CQuickSDK.Pay))");
        Assert.Contains("wrong number of arguments", (string)failure[0]!, StringComparison.Ordinal);
        // An unknown method throws, and so does a known one asked for a kind of result it does not
        // give, as login is through CallText.
        Assert.Throws<InvalidOperationException>(() => HostActivity.Current!.Call("charge", "1"));
        Assert.Throws<InvalidOperationException>(() => HostActivity.Current!.CallText("login"));
    }

    [Fact]
    public void ExitAsksThePlayerAndOnlyTheQuitButtonQuits()
    {
        using var h = Start(new() { ["AnswerFrames"] = "1" });
        var activity = (DesktopActivity)HostActivity.Current!;
        h.Lua.DoString("CQuickSDK.Init(record, sdk)");
        h.Frames(1);

        Press(h, Key.Escape);
        Assert.True(activity.IsExitPromptOpen);
        var prompt = SceneObject.Find(DesktopExitPrompt.ObjectName)!;
        Assert.Equal(DesktopExitPrompt.Question, prompt.FindComponentBelow<Text>()!.Value);

        // The back key on the open prompt closes it, as on a phone.
        Press(h, Key.Escape);
        Assert.False(activity.IsExitPromptOpen);
        Assert.False(Application.IsQuitRequested);

        Press(h, Key.Escape);
        // Looked up again, so the test does not rely on the first prompt's object outliving its
        // close.
        prompt = SceneObject.Find(DesktopExitPrompt.ObjectName)!;
        Find<Button>(prompt, "Cancel").Press();
        h.Frames(1);
        Assert.False(activity.IsExitPromptOpen);
        Assert.False(Application.IsQuitRequested);
        Assert.Contains(h.Lines, l => l.Message == "desktop activity: the player stays");

        Press(h, Key.Escape);
        Find<Button>(SceneObject.Find(DesktopExitPrompt.ObjectName)!, "Quit").Press();
        // No frame runs after the press, so the button itself must request the quit.
        Assert.True(Application.IsQuitRequested);
        Assert.Contains(h.Lines, l => l.Message == "desktop activity: exit()");
    }

    [Fact]
    public void TheSectionDecidesWhetherThereIsAnActivity()
    {
        // With no kind and an empty section there is no activity, and "none" wins over a filled
        // section. Either "desktop" or a filled section is enough to get one.
        Assert.Null(DesktopActivitySettings.From(null, None, None));
        Assert.Null(DesktopActivitySettings.From("none", new Dictionary<string, string> { ["Login"] = "success" }, None));
        Assert.NotNull(DesktopActivitySettings.From("desktop", None, None));
        // Outcome words match in any case, so FAIL counts as fail.
        var s = DesktopActivitySettings.From(null, new Dictionary<string, string> { ["Pay"] = "FAIL", ["AnswerFrames"] = "5" }, None)!;
        Assert.False(s.PaySucceeds);
        Assert.Equal(5, s.AnswerFrames);
        Assert.Contains("Device:Activity:Login", Assert.Throws<FormatException>(() => DesktopActivitySettings.From(null, new Dictionary<string, string> { ["Login"] = "maybe" }, None)).Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => DesktopActivitySettings.From(null, new Dictionary<string, string> { ["AnswerFrames"] = "0" }, None));
        Assert.Throws<FormatException>(() => DesktopActivitySettings.From("android", None, None));
    }

    /// <summary>
    /// The section needs at least one entry: with a null kind and an empty section, From returns
    /// null and there is nothing to install.
    /// </summary>
    private static BootHarness Start(Dictionary<string, string> section, Dictionary<string, string>? values = null)
    {
        var h = new BootHarness(SdkGame.Script);
        DesktopActivity.Install(DesktopActivitySettings.From(null, section, values ?? None)!);
        h.LoadMain();
        // This frame passes before the test makes a request, so it does not count towards
        // AnswerFrames.
        h.Frames(1);
        return h;
    }

    /// <summary>
    /// Key down and key up go into separate frames, so one call advances the game by two frames.
    /// </summary>
    private static void Press(BootHarness h, Key key)
    {
        InputQueue.Enqueue(RawInput.KeyDown(key));
        h.Frames(1);
        InputQueue.Enqueue(RawInput.KeyUp(key));
        h.Frames(1);
    }

    private static T Find<T>(SceneObject root, string name)
        where T : Component
    {
        var list = new List<T>();
        root.FindComponentsBelow(list);
        // Single throws unless exactly one component of this type has the name, so a missing or
        // doubled button fails the test here.
        return list.Single(c => c.Name == name);
    }
}
