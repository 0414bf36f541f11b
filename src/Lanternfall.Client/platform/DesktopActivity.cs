using System.Security.Cryptography;
using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The activity of the desktop: it plays the channel SDK that the Android activity fronts. Requests are answered
/// from <see cref="DesktopActivitySettings"/>, and answers arrive as messages to the bridge's scene object a few
/// frames later, as a real SDK's do once its own window closes. "exit" asks the player to confirm. Every request
/// and answer is logged as information, so the login and payment flows can be followed on one machine.
/// </summary>
public sealed class DesktopActivity : IHostActivity, IFrameHook
{
    private const string Prefix = "desktop activity: ";

    private readonly DesktopActivitySettings settings;
    private readonly List<Answer> answers = new(8);
    private DesktopExitPrompt? prompt;

    public DesktopActivity(DesktopActivitySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
    }

    /// <summary>Answers not yet sent.</summary>
    public int PendingAnswers => answers.Count;

    /// <summary>True while the exit confirmation is on screen.</summary>
    public bool IsExitPromptOpen => prompt is { IsOpen: true };

    /// <summary>Makes a desktop activity the current one and lets it send its answers from the frame loop.</summary>
    public static DesktopActivity Install(DesktopActivitySettings settings)
    {
        var activity = new DesktopActivity(settings);
        HostActivity.Current = activity;
        EngineLoop.AddHook(FramePhase.Input, activity);
        return activity;
    }

    public void Call(string method, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        Log.Info(Prefix + Describe(method, args));
        switch (method)
        {
            case "initSDK":
                Expect(method, args, 0);
                Later("onInitSuccess", string.Empty);
                break;
            case "login":
                Expect(method, args, 0);
                if (settings.LoginSucceeds)
                {
                    var token = settings.Token ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                    Later("onLoginSuccess", settings.Account + ";" + token, SdkAnswer.Masked(settings.Account + ";" + token, ';'));
                }
                else
                {
                    Later("onLoginFailed", settings.LoginFailMessage);
                }

                break;
            case "logout":
                Expect(method, args, 0);
                Later("onLogoutSuccess", string.Empty);
                break;
            case "pay":
                Expect(method, args, 1);
                answers.Add(new Answer(Due(), settings.PaySucceeds ? "onPaySuccess" : "onPayFailed", args[0], Prefix + (settings.PaySucceeds ? "payment succeeded: " : "payment failed: ") + args[0]));
                break;
            case "getChannelType":
                Expect(method, args, 0);
                Later("onGetChannelType", settings.ChannelType);
                break;
            case "verifyRealName":
                Expect(method, args, 0);
                Later("VerifyRealNameBack", settings.RealName);
                break;
            case "submitExtendData":
                Expect(method, args, 1);
                break;
            case "exit":
                Expect(method, args, 0);
                ToggleExitPrompt();
                break;
            default:
                throw NoSuchMethod(method, "no result");
        }
    }

    public string CallText(string method, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        var result = method switch
        {
            "getValueByKey" => Expect(method, args, 1) ? settings.Values.GetValueOrDefault(args[0], string.Empty) : string.Empty,
            "getGameId" => Expect(method, args, 0) ? settings.GameId : string.Empty,
            "getPackageName" => Expect(method, args, 0) ? Application.Identifier : string.Empty,
            _ => throw NoSuchMethod(method, "a text"),
        };
        Log.Info(Prefix + Describe(method, args) + " = " + result);
        return result;
    }

    public bool CallBool(string method, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        var result = method switch
        {
            "getHasAgree" => Expect(method, args, 0) && settings.HasAgree,
            _ => throw NoSuchMethod(method, "a boolean"),
        };
        Log.Info(Prefix + Describe(method, args) + " = " + (result ? "true" : "false"));
        return result;
    }

    /// <summary>Sends the answers that are due; the frame delivers them right after its input hooks.</summary>
    public void RunFrame()
    {
        var frame = Time.FrameCount;
        var kept = 0;
        for (var i = 0; i < answers.Count; i++)
        {
            var a = answers[i];
            if (a.Due > frame)
            {
                answers[kept++] = a;
                continue;
            }

            Log.Info(a.LogLine);
            if (a.Method is not null)
            {
                SceneMessages.Send(settings.AnswerTo, a.Method, a.Text);
            }
        }

        answers.RemoveRange(kept, answers.Count - kept);
    }

    private static string Describe(string method, string[] args) => method + "(" + string.Join(", ", args) + ")";

    private static bool Expect(string method, string[] args, int count) => args.Length == count
        ? true
        : throw new InvalidOperationException($"The activity's method {method} takes {count} argument(s), not {args.Length}.");

    private static InvalidOperationException NoSuchMethod(string method, string result)
        => new($"The activity has no method {method} that returns {result}.");

    // Sent by the hook of frame Due and delivered in that frame, before Update.
    private int Due() => Time.FrameCount + settings.AnswerFrames;

    private void Later(string method, string text, string? shown = null)
        => answers.Add(new Answer(Due(), method, text, Prefix + "answer " + settings.AnswerTo + "." + method + "(" + (shown ?? text) + ")"));

    private void ToggleExitPrompt()
    {
        // The back key on an open dialog closes it, as on a phone.
        if (prompt is { IsOpen: true })
        {
            prompt.Close();
            Log.Info(Prefix + "the player stays");
            return;
        }

        prompt = DesktopExitPrompt.Open(() =>
        {
            Log.Info(Prefix + "the player quits");
            Application.Quit();
        }, () => Log.Info(Prefix + "the player stays"));
    }

    private readonly record struct Answer(int Due, string? Method, string Text, string LogLine);
}
