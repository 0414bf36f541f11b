namespace Lanternfall.Engine;

/// <summary>
/// A GET that knows the web request it belongs to, so that the connect callback finds the request's connect
/// time-out without an options dictionary per message.
/// </summary>
internal sealed class OwnedRequestMessage(Uri location, WebRequest owner) : HttpRequestMessage(HttpMethod.Get, location)
{
    public WebRequest Owner { get; } = owner;
}
