/*
 * Follows traffic between Lua and the platform in both directions through the channel bridges.
 * Answers go in with SceneMessages.Send, addressed to a bridge object by name, wait for the next
 * frame and end in a Lua handler whose calls the harness collects. Requests go from Lua, or
 * directly from C#, through a bridge to HostActivity.Current, where a RecordingActivity notes
 * them. Start has to come first, since it loads the script that defines the handlers record and
 * second and the tables sdk and other. HostActivity.Current and CDataSDK.needInitSDK are static,
 * so they are not tied to one harness.
 */
using Lanternfall.Client.Platform;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Platform;

/// <summary>The channel SDK bridges as the Lua game uses them, with answers arriving as scene messages.</summary>
public sealed class ChannelSdkTests
{
    /// <summary>
    /// The game may call Init again, so a second call must swap the handler and its table without
    /// adding another object that would answer twice.
    /// </summary>
    [Fact]
    public void InitTwiceMakesOneObjectAndTheSecondHandlerTakesTheAnswers()
    {
        using var h = Start();
        // CQuickSDK changes function and table, COrangeSDK only the table, so the two results
        // below show both replacements.
        h.Lua.DoString("CQuickSDK.Init(record, sdk); CQuickSDK.Init(second, other); COrangeSDK.init(record, sdk); COrangeSDK.init(record, other)");
        SceneMessages.Send("quickSDK", "onInitSuccess", string.Empty);
        SceneMessages.Send("orangeSDK", "paySuccess", "order-9");
        h.Frames(1);

        Assert.Single(Persistent("quickSDK"));
        Assert.Single(Persistent("orangeSDK"));
        Assert.Single(h.Lines, l => l.Message == "init QuickSDK");
        Assert.Single(h.Lines, l => l.Message == "init OrangeSDK");
        // The order text does not appear: paySuccess reaches Lua with the event name alone.
        Assert.Equal(["second:onInitSuccess", "other|paySuccess|nil|nil"], h.Calls());
    }

    /// <summary>
    /// CQuickSDK cuts at semicolons and COrangeSDK at spaces. Two parts are kept: "1;2;3" gives 1
    /// and 2, and "u1" gives u1 and an empty second text. The real-name answer is passed whole, as
    /// JSON may contain separators, and the nil entries are events whose text is not passed on.
    /// onSwitchAccountSuccess reaches Lua as onSwitchAccount.
    /// </summary>
    [Theory]
    [InlineData("quickSDK", "onLoginSuccess", "123;abc", "sdk|onLoginSuccess|123|abc")]
    [InlineData("quickSDK", "onLoginSuccess", "1;2;3", "sdk|onLoginSuccess|1|2")]
    [InlineData("quickSDK", "onLoginSuccess", "u1", "sdk|onLoginSuccess|u1|")]
    [InlineData("quickSDK", "onLoginSuccess", ";t", "sdk|onLoginSuccess||t")]
    [InlineData("quickSDK", "onSwitchAccountSuccess", "u2;t2;x", "sdk|onSwitchAccount|u2|t2")]
    [InlineData("quickSDK", "onGetChannelType", "7", "sdk|onGetChannelType|7|")]
    [InlineData("quickSDK", "VerifyRealNameBack", "{\"age\":20}", "sdk|VerifyRealNameBack|{\"age\":20}|nil")]
    [InlineData("quickSDK", "onLogoutSuccess", "bye", "sdk|onLogoutSuccess|nil|nil")]
    [InlineData("quickSDK", "onGameLogout", "menu", "sdk|onGameLogout|nil|nil")]
    [InlineData("orangeSDK", "loginSuccess", "u3 t3 x", "sdk|loginSuccess|u3|t3")]
    [InlineData("orangeSDK", "loginSuccess", "u4", "sdk|loginSuccess|u4|")]
    [InlineData("orangeSDK", "payFail", "order-1", "sdk|payFail|nil|nil")]
    public void AnAnswerReachesTheHandlerWithItsTextsCut(string target, string method, string text, string expected)
    {
        using var h = Start();
        // Both bridges get the same handler and table, so the target name alone decides how the
        // text is cut.
        h.Lua.DoString("CQuickSDK.Init(record, sdk); COrangeSDK.init(record, sdk)");
        SceneMessages.Send(target, method, text);
        h.Frames(1);

        Assert.Equal([expected], h.Calls());
    }

    [Fact]
    public void AnAnswerSentFromAnotherThreadReachesLuaOnTheMainThreadInTheNextFrame()
    {
        using var h = Start();
        h.Lua.DoString("CQuickSDK.Init(record, sdk)");
        var sender = new Thread(() => SceneMessages.Send("quickSDK", "onLoginSuccess", "u9;t9"));
        sender.Start();
        // After the join the message has been sent for certain, so the empty list below shows that
        // it waits and that Lua did not run on the sending thread.
        sender.Join();
        Assert.Empty(h.Calls());

        h.Frames(1);
        Assert.Equal(["sdk|onLoginSuccess|u9|t9"], h.Calls());
    }

    /// <summary>
    /// The log may show the user id but not the token, so the part after the semicolon is written
    /// as ***.
    /// </summary>
    [Fact]
    public void AnswersLogTheirLinesWithoutTheLoginToken()
    {
        using var h = Start();
        h.Lua.DoString("CQuickSDK.Init(record, sdk)");
        foreach (var (method, text) in new[] { ("onInitSuccess", ""), ("onLoginSuccess", "u1;secret-token"), ("onLoginFailed", "cancelled"), ("onSwitchAccountSuccess", "u2;other-token"), ("onGameLogout", "menu"), ("onLogoutSuccess", "") })
        {
            SceneMessages.Send("quickSDK", method, text);
        }

        h.Frames(1);

        var info = h.Lines.Where(l => l.Type == LogType.Info).Select(l => l.Message).ToArray();
        // The filter keeps the lines that begin with "on", since starting the game logs lines of
        // its own.
        Assert.Equal(
            ["onInitSuccess", "onLoginSuccessu1;***", "onLoginFailed, so login again", "onSwitchAccountu2;***", "onGameLogoutmenu", "onLogoutSuccess"],
            info.Where(m => m.StartsWith("on", StringComparison.Ordinal)));
        // Both test tokens contain the word "token", so this one search covers the login and the
        // account switch, in lines of all types.
        Assert.DoesNotContain(h.Lines, l => l.Message.Contains("token", StringComparison.Ordinal));

        // A failed login is only logged: nothing reaches Lua.
        Assert.DoesNotContain(h.Calls(), c => c.Contains("Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnswerBeforeAHandlerIsDroppedAndALuaErrorInTheHandlerIsLogged()
    {
        using var h = Start();
        // No Init has run, so no object with this name exists and the message ends as a warning
        // that names the target.
        SceneMessages.Send("quickSDK", "onInitSuccess", string.Empty);
        h.Frames(1);
        Assert.Contains(h.Lines, l => l.Type == LogType.Warning && l.Message.Contains("'quickSDK'", StringComparison.Ordinal));

        // Now the object exists but has no handler, and the answer is dropped without a call.
        h.Lua.DoString("CQuickSDK.Init(nil, nil)");
        SceneMessages.Send("quickSDK", "onLoginSuccess", "u1;t1");
        h.Frames(1);
        Assert.Empty(h.Calls());

        // The error comes up while the frame delivers messages. It must be logged there and not
        // escape from the frame.
        h.Lua.DoString("CQuickSDK.Init(function() error('handler broke') end, sdk)");
        SceneMessages.Send("quickSDK", "onLoginSuccess", "u1;t1");
        h.Frames(1);
        Assert.Contains(h.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));

        // The delivery goes on: the next answer reaches the next handler.
        h.Lua.DoString("CQuickSDK.Init(record, sdk)");
        SceneMessages.Send("quickSDK", "onGetChannelType", "3");
        h.Frames(1);
        Assert.Equal(["sdk|onGetChannelType|3|"], h.Calls());
    }

    /// <summary>
    /// Without a host activity the bridge must not fail: the two queries fall back to an empty text
    /// and false.
    /// </summary>
    [Fact]
    public void WithoutAnActivityRequestsLogAndGiveTheDefaults()
    {
        using var h = Start();
        var r = h.Lua.DoString("""
            CQuickSDK.initSDK(); CQuickSDK.Login(); CQuickSDK.Pay('o1')
            return CQuickSDK.getValueByKey('server'), CQuickSDK.getHasAgree()
            """);

        Assert.Equal([string.Empty, false], r);
        // Five lines, one for each of the three requests and the two queries.
        Assert.Equal(5, h.Lines.Count(l => l.Type == LogType.Info && l.Message == "currentActivity is null"));
    }

    [Fact]
    public void RequestsCallTheActivityByNameAndItsFailureIsALuaError()
    {
        using var h = Start();
        var activity = new RecordingActivity { Text = "s1", Flag = true };
        HostActivity.Current = activity;
        // The two pcall lines test the arguments of COrangeSDK.pay: text in place of the number,
        // and eight arguments where nine are needed. Both must come back as Lua errors that the
        // script can catch.
        var r = h.Lua.DoString("""
            CQuickSDK.initSDK(); CQuickSDK.Login(); CQuickSDK.Logout(); CQuickSDK.Pay('order;1')
            CQuickSDK.getChannelType(); CQuickSDK.verifyRealNameBack(); CQuickSDK.submitExtendData('{"role":1}')
            COrangeSDK.login(); COrangeSDK.pay('g', 'n', 3, 'r', 'm', '6', 'c', 'e', 's')
            local value, agreed = CQuickSDK.getValueByKey('server'), CQuickSDK.getHasAgree()
            local ok = pcall(COrangeSDK.pay, 'g', 'n', 'three', 'r', 'm', '6', 'c', 'e', 's')
            local eight = pcall(COrangeSDK.pay, 'g', 'n', 3, 'r', 'm', '6', 'c', 'e')
            return value, agreed, ok, eight
            """);

        Assert.Equal(["s1", true, false, false], r);
        // The list has no entry for the COrangeSDK calls, although they ran: they do not reach the
        // activity. verifyRealNameBack arrives under the shorter name verifyRealName.
        Assert.Equal(
            ["initSDK()", "login()", "logout()", "pay(order;1)", "getChannelType()", "verifyRealName()", "submitExtendData({\"role\":1})", "getValueByKey(server)", "getHasAgree()"],
            activity.Calls);

        // CDataSDK is called from C#, as Lua has no global of that name.
        CDataSDK.Init(null, null);
        CDataSDK.initSDK();
        CDataSDK.Login();
        Assert.Equal("login()", activity.Calls[^1]);
        Assert.Contains(h.Lines, l => l.Message == "login========");

        activity.Fails = true;
        // A failure inside the activity has to travel back through the bridge as a Lua error with
        // its text intact.
        var failed = h.Lua.DoString("local ok, e = pcall(CQuickSDK.getValueByKey, 'k'); return ok, tostring(e)");
        Assert.Equal(false, failed[0]);
        Assert.Contains("The activity has no method getValueByKey.", (string)failed[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBackKeyCallsExitOncePerPressFromEachBridgeThatExists()
    {
        using var h = Start();
        var activity = new RecordingActivity();
        HostActivity.Current = activity;
        h.Lua.DoString("CQuickSDK.Init(record, sdk)");
        h.Frames(1);

        // A held key repeats its down event, and only the first one may count, or the exit request
        // would be sent again and again.
        SendKey(h, RawInput.KeyDown(Key.Escape));
        SendKey(h, RawInput.KeyDown(Key.Escape, repeat: true));
        SendKey(h, RawInput.KeyUp(Key.Escape));
        Assert.Equal(["exit()"], activity.Calls);

        // Both keys in one frame are one press.
        InputQueue.Enqueue(RawInput.KeyDown(Key.Backspace));
        SendKey(h, RawInput.KeyDown(Key.Escape));
        Assert.Equal(2, activity.Calls.Count);

        // With a second bridge alive, one press asks twice, once from each, so the count goes from
        // 2 to 4.
        CDataSDK.Init(null, null);
        h.Frames(1);
        // Escape is still down from the step before and has to be released first to make the next
        // event a new press.
        SendKey(h, RawInput.KeyUp(Key.Escape));
        SendKey(h, RawInput.KeyDown(Key.Escape));
        Assert.Equal(4, activity.Calls.Count);

        // Backspace that erases a character in a text field asks nothing.
        InputRouter.EnsureCurrent();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        var field = ControlKit.CreateTextEntry(canvas.Placement);
        h.Frames(1);
        InputRouter.Current!.SetSelected(field.SceneObject);
        field.ActivateTextEntry();
        h.Frames(1);
        SendKey(h, RawInput.KeyUp(Key.Backspace));
        SendKey(h, RawInput.KeyDown(Key.Backspace));
        // Makes sure the field really had the focus, without which the unchanged count would say
        // nothing about text fields.
        Assert.True(field.IsFocused);
        Assert.Equal(4, activity.Calls.Count);
    }

    /// <summary>
    /// The number is the count of exit calls expected from Backspace alone: none on the two desktop
    /// systems, one on the two phone systems.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, 0)]
    [InlineData(PlatformKind.Windows, 0)]
    [InlineData(PlatformKind.Android, 1)]
    [InlineData(PlatformKind.IOS, 1)]
    public void BackspaceOutsideATextFieldIsTheBackKeyOnlyOnAPhone(PlatformKind platform, int exits)
    {
        using var h = Start(platform);
        var activity = new RecordingActivity();
        HostActivity.Current = activity;
        h.Lua.DoString("CQuickSDK.Init(record, sdk)");
        h.Frames(1);

        SendKey(h, RawInput.KeyDown(Key.Backspace));
        SendKey(h, RawInput.KeyUp(Key.Backspace));
        Assert.Equal(exits, activity.Calls.Count(c => c == "exit()"));

        // Escape is the back key everywhere.
        SendKey(h, RawInput.KeyDown(Key.Escape));
        Assert.Equal(exits + 1, activity.Calls.Count(c => c == "exit()"));
    }

    /// <summary>
    /// The two bridges take the same answer names, which differ from CQuickSDK's, and turn them
    /// into the event names that Lua already knows.
    /// </summary>
    [Fact]
    public void TheDataChannelBridgesKeepOneObjectEachAndForwardTheirOwnAnswerNames()
    {
        using var h = Start();
        var activity = new RecordingActivity();
        HostActivity.Current = activity;
        CDataSDK.Init(h.Lua.GetFunction("record"), h.Lua.GetTable("sdk"));
        CDataSDK.Init(h.Lua.GetFunction("record"), h.Lua.GetTable("sdk"));
        // The other table marks the answers of this bridge, so a mix-up between the two objects
        // would show in the recorded calls.
        CDataIosSDK.Init(h.Lua.GetFunction("record"), h.Lua.GetTable("other"));
        foreach (var target in new[] { "androidSDK", "iosSDK" })
        {
            SceneMessages.Send(target, "initSDKSuccess", string.Empty);
            // The third part is dropped, as in the other semicolon answers.
            SceneMessages.Send(target, "loginSuccess", "a1;b1;c1");
            SceneMessages.Send(target, "onSwitchAmount", "a2");
            SceneMessages.Send(target, "onGetChannelType", "9");
        }

        h.Frames(1);

        Assert.Single(Persistent("androidSDK"));
        Assert.Single(Persistent("iosSDK"));
        Assert.Equal(
            [
                "sdk|onInitSuccess|nil|nil", "sdk|onLoginSuccess|a1|b1", "sdk|onSwitchAccount|a2|", "sdk|onGetChannelType|9|",
                "other|onInitSuccess|nil|nil", "other|onLoginSuccess|a1|b1", "other|onSwitchAccount|a2|", "other|onGetChannelType|9|",
            ],
            h.Calls());

        // The iOS bridge's requests reach nothing; the Android one starts the SDK only when asked to.
        CDataIosSDK.initSDK();
        CDataIosSDK.Login();
        CDataIosSDK.pay("o");
        CDataIosSDK.chatMessageSubmit("hi");
        CDataSDK.initSDK();
        // Covers the four iOS requests and also CDataSDK.initSDK, which does nothing while
        // needInitSDK is false.
        Assert.Empty(activity.Calls);
        CDataSDK.needInitSDK = true;
        try
        {
            CDataSDK.initSDK();
        }
        finally
        {
            // The flag is static and would stay set for later tests, so it is put back even when
            // the call throws.
            CDataSDK.needInitSDK = false;
        }

        Assert.Equal(["initSDK()"], activity.Calls);
    }

    [Fact]
    public void TheCatalogueNamesAreThere()
    {
        using var h = Start();
        // Collects the missing names in one list, so a failure names them all at once.
        // VerifyRealNameBack, the answer, and verifyRealNameBack, the request, differ only in case
        // and must both exist.
        var r = h.Lua.DoString("""
            local missing = {}
            local function check(class, names)
                for _, n in ipairs(names) do if class[n] == nil then missing[#missing + 1] = n end end
            end
            check(CQuickSDK, { 'Init', 'ExitGame', 'initSDK', 'onInitSuccess', 'Login', 'onInitFailed', 'onLoginSuccess',
                'onLoginFailed', 'Logout', 'onLogoutSuccess', 'onSwitchAccountSuccess', 'onGameLogout', 'Pay',
                'getChannelType', 'onGetChannelType', 'VerifyRealNameBack', 'verifyRealNameBack', 'submitExtendData',
                'getValueByKey', 'getHasAgree' })
            check(COrangeSDK, { 'init', 'loginSuccess', 'paySuccess', 'payFail', 'login', 'pay' })
            check(CReYunSDK, { 'Init', 'Register', 'Login', 'StartRecharge', 'RechargeSuccess' })
            return table.concat(missing, ','), CDataSDK == nil, CDataIosSDK == nil
            """);
        // The two data channel bridges are expected to be absent from Lua.
        Assert.Equal([string.Empty, true, true], r);
    }

    [Fact]
    public void ExitGameQuits()
    {
        using var h = Start();
        h.Lua.DoString("CQuickSDK.ExitGame()");
        Assert.True(Application.IsQuitRequested);
    }

    /// <summary>
    /// The platform must be chosen here, before the game loads. The default is Linux, where
    /// Backspace is not the back key. The frame after LoadMain lets the game start before a test
    /// acts.
    /// </summary>
    private static BootHarness Start(PlatformKind platform = PlatformKind.Linux)
    {
        var h = new BootHarness(SdkGame.Script, platform: platform);
        h.LoadMain();
        h.Frames(1);
        return h;
    }

    /// <summary>
    /// Runs a frame for each event, so a press and its release are seen apart. Tests that want two
    /// keys in one frame queue the first one themselves.
    /// </summary>
    private static void SendKey(BootHarness h, RawInput e)
    {
        InputQueue.Enqueue(e);
        h.Frames(1);
    }

    /// <summary>
    /// Gives all root objects of that name, so Assert.Single fails on a duplicate as well as on a
    /// missing object.
    /// </summary>
    private static IEnumerable<SceneObject> Persistent(string name)
        => Scenes.PersistentScene.RootObjects.Where(o => o.Name == name);
}
