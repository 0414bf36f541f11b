namespace Lanternfall.Tools.DevServer.Game;

/// <summary>A logged-in player of the demo mode.</summary>
public sealed record DemoPlayer(long Id, string Nickname, int Gems = DemoMessages.StartingGems);
