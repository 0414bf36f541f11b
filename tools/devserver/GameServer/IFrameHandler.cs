namespace Lanternfall.Tools.DevServer.Game;

/// <summary>What a game server mode does with the frames of its sessions.</summary>
public interface IFrameHandler
{
    /// <summary>Called on the session's read loop for each frame, in stream order.</summary>
    void OnFrame(GameSession session, ReadOnlySpan<byte> body);

    /// <summary>Called once when the session has ended.</summary>
    void OnClosed(GameSession session);
}
