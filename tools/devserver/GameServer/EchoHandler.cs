namespace Lanternfall.Tools.DevServer.Game;

/// <summary>Sends every frame body back to the session it came from, unchanged.</summary>
public sealed class EchoHandler : IFrameHandler
{
    public void OnFrame(GameSession session, ReadOnlySpan<byte> body) => session.Send(body);

    public void OnClosed(GameSession session)
    {
    }
}
