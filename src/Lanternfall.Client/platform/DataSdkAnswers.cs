/*
 * Turns an answer message's name into a call of the matching handler, so two bridges can share one
 * list of names. Receive passes the text on uncut and returns whether it knew the name; it keeps
 * no state.
 */
namespace Lanternfall.Client.Platform;

/// <summary>The answer messages that the two data-channel bridges share, by name.</summary>
internal static class DataSdkAnswers
{
    public static bool Receive(
        string method,
        string text,
        Action initSDKSuccess,
        Action<string> loginSuccess,
        Action<string> onLogoutSuccess,
        Action<string> onGameLogout,
        Action<string> onSwitchAmount,
        Action<string> onGetChannelType)
    {
        // Names match exactly, including case: "loginSuccess" is handled, while "onLoginSuccess"
        // falls to the default and returns false.
        switch (method)
        {
            case "initSDKSuccess":
                // This handler takes no argument, so any text sent with the message is dropped
                // here.
                initSDKSuccess();
                return true;
            case "loginSuccess":
                loginSuccess(text);
                return true;
            case "onLogoutSuccess":
                onLogoutSuccess(text);
                return true;
            case "onGameLogout":
                onGameLogout(text);
                return true;
            case "onSwitchAmount":
                onSwitchAmount(text);
                return true;
            case "onGetChannelType":
                onGetChannelType(text);
                return true;
            default:
                return false;
        }
    }
}
