namespace Lanternfall.Tools.DevServer.Game;

/// <summary>What the game server does with each frame it receives.</summary>
public enum GameServerMode
{
    /// <summary>Sends every frame body straight back.</summary>
    Echo,

    /// <summary>Answers the demo game's login and chat messages.</summary>
    Demo,
}
