namespace Lanternfall.Engine;

/// <summary>
/// A component that takes messages sent to its scene object by name (<see cref="SceneMessages.Send"/>).
/// Dispatch is a switch over the method names the component knows, so no reflection is involved.
/// </summary>
public interface IMessageReceiver
{
    /// <summary>Runs the method named <paramref name="method"/> with its text; false when there is no such method.</summary>
    bool ReceiveMessage(string method, string text);
}
