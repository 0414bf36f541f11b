namespace Lanternfall.Engine;

/// <summary>
/// The activity that hosts the application on a phone: named methods that take text arguments and return
/// nothing, a text or a boolean. Called on the main thread. A method the activity does not have, or one asked
/// for a result of another kind, throws: the caller's request was wrong, not the platform.
/// </summary>
public interface IHostActivity
{
    void Call(string method, params string[] args);

    string CallText(string method, params string[] args);

    bool CallBool(string method, params string[] args);
}
