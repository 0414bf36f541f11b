namespace Lanternfall.Client.Update;

/// <summary>
/// An answer or manifest the update cannot go on with. <see cref="Exception.Message"/> is for the log;
/// <see cref="PlayerText"/> is shown on the update screen.
/// </summary>
internal sealed class ContentUpdateException(string message, string playerText) : Exception(message)
{
    public string PlayerText { get; } = playerText;
}
